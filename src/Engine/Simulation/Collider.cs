using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Simulation;

/// <summary>
/// Base of every collider. A collider on an object with an enabled <see cref="Rigidbody"/> (on itself or a parent)
/// moves with that body; any other collider is static and follows its transform. A trigger reports overlaps
/// (<see cref="Component.OnTriggerEnter"/>, stay and exit) instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.4f;
    private float _bounciness;

    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal ColliderStepState _step = new();

    internal Collider() { }

    /// <summary>A trigger has no collision response and reports overlaps.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = Finite(value, nameof(Center));
    }

    /// <summary>Friction coefficient (0 = ice). The body of several colliders uses its first collider's.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = NonNegative(value, nameof(Friction));
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(NonNegative(value, nameof(Bounciness)), 0f, 1f);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _step.Rigidbody is { } rb && rb.IsAlive ? rb : null;

    /// <summary>The world-space box around the collider (empty at the transform when it is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            _system?.Flush();
            if (_step.Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = _step.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < _step.Shapes.Count; i++)
            {
                var b = _step.Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, b, out box);
            }
            Vector3 min = box.Min, max = box.Max;
            return new Bounds((min + max) / 2, max - min);
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        _system?.Flush();
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0)) return false;
        JVector origin = ray.Origin, dir = ray.Direction;
        float best = float.PositiveInfinity;
        foreach (var s in _step.Shapes)
        {
            if (s.RayCast(origin, dir, out var n, out var lambda) && lambda <= maxDistance && lambda < best)
            {
                best = lambda;
                hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = SafeNormal(n), Distance = lambda, Collider = this };
            }
        }
        return hit.Collider is not null;
    }

    protected internal override void OnEnable()
    {
        var sys = EngineLoop.GetSystem<PhysicsSystem>();
        sys.AddCollider(this);
    }

    protected internal override void OnDisable() => _system?.RemoveCollider(this);

    /// <summary>Fills the scaled dimensions of <paramref name="key"/> for change detection.</summary>
    internal abstract void Describe(Vector3 scale, ref ShapeKey key);

    /// <summary>Creates the shapes in the host body's space.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 position, Quaternion rotation);

    /// <summary>Wraps <paramref name="shape"/> in an offset when it is not at the host's origin.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool moved = position != Vector3.Zero;
        bool turned = !IsIdentity(rotation);
        if (!moved && !turned) return shape;
        if (!turned) return new TransformedShape(shape, position);
        JVector t = position;
        var m = JMatrix.CreateFromQuaternion(rotation);
        return new TransformedShape(shape, t, m);
    }

    internal static bool IsIdentity(Quaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-12f && float.IsFinite(l) ? n / l : Vector3.Zero;
    }

    internal static float Positive(float v, string name)
    {
        if (!float.IsFinite(v) || v < 0) throw new ArgumentOutOfRangeException(name, v, $"{name} is a finite number of 0 or more.");
        return v;
    }

    private static float NonNegative(float v, string name) => Positive(v, name);

    internal static Vector3 Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
        return v;
    }
}
