using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Simulation;

/// <summary>
/// Puts an object under physics. A dynamic body is moved by gravity, forces and contacts and writes its
/// transform after each step; a kinematic body follows its transform (or <see cref="MovePosition"/>) and
/// pushes dynamic bodies without being pushed. Colliders on the object and its children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;

    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal JBody? _body;
    [NonSerialized] internal RigidbodyStepState _step;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass is a positive finite number.");
            _mass = value;
            _step.MassDirty = true;
        }
    }

    /// <summary>A kinematic body ignores gravity, forces and contacts, and follows its transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _step.Velocity = _step.AngularVelocity = Vector3.Zero;
            _step.Force = Vector3.Zero;
            _system?.ApplySettings(this, teleport: true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; _system?.ApplySettings(this, teleport: false); }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = Collider.Positive(value, nameof(Drag));
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = Collider.Positive(value, nameof(AngularDrag));
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; _system?.ApplySettings(this, teleport: false); }
    }

    /// <summary>Sweeps fast motion so the body neither passes through thin colliders nor skips thin triggers.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; _system?.ApplySettings(this, teleport: false); }
    }

    public Vector3 Velocity
    {
        get => _body != null ? (Vector3)_body.Velocity : _step.Velocity;
        set
        {
            Collider.Finite(value, nameof(Velocity));
            if (_isKinematic) return;
            _step.Velocity = value;
            if (_body != null) { _body.Velocity = value; Wake(); }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? (Vector3)_body.AngularVelocity : _step.AngularVelocity;
        set
        {
            Collider.Finite(value, nameof(AngularVelocity));
            if (_isKinematic) return;
            _step.AngularVelocity = value;
            if (_body != null) { _body.AngularVelocity = value; Wake(); }
        }
    }

    /// <summary>The body's position in the physics world (the transform's between steps).</summary>
    public Vector3 Position => _body != null ? (Vector3)_body.Position : Transform.Position;

    public Quaternion Rotation => _body != null ? (Quaternion)_body.Orientation : Transform.Rotation;

    public bool IsSleeping => _body != null && !_body.IsActive;

    /// <summary>Adds a force or an instant change of motion. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Debug.LogWarning($"AddForce on '{Name}' ignored a vector that is not finite.");
            return;
        }
        if (_isKinematic || !IsActiveAndEnabled) return;
        switch (mode)
        {
            case ForceMode.Force: _step.Force += force; break;
            case ForceMode.Acceleration: _step.Force += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Wake();
    }

    /// <summary>The same as <see cref="AddForce(Vector3, ForceMode)"/> with <see cref="ForceMode.Impulse"/>.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to <paramref name="position"/> at the next step: a kinematic body sweeps there, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => _step.MovePosition = Collider.Finite(position, nameof(position));

    public void MoveRotation(Quaternion rotation) => _step.MoveRotation = Quaternion.Normalize(rotation);

    public void Sleep()
    {
        if (_body != null) _body.SetActivationState(false);
        else _step.SleepRequested = true;
    }

    public void WakeUp() => Wake();

    private void Wake()
    {
        _step.SleepRequested = false;
        if (_body != null && !_body.IsActive) _body.SetActivationState(true);
    }

    protected internal override void OnEnable() => EngineLoop.GetSystem<PhysicsSystem>().AddBody(this);

    protected internal override void OnDisable() => _system?.RemoveBody(this);
}
