using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Simulation;

/// <summary>
/// What the physics system keeps for one <see cref="Collider"/>: the simulated body its shapes sit on, the shapes
/// and the description they were built from, and the pose of its own static body. Written and read by
/// <see cref="PhysicsSystem"/> only. A struct held in a field of the component; always reach it through that field,
/// never through a copy.
/// </summary>
internal struct ColliderStepState
{
    public ColliderStepState() { }

    /// <summary>The simulated body the shapes are on: the attached rigidbody's, or a static body of the collider's own.</summary>
    public JBody? Host;

    /// <summary><see cref="Host"/> is the collider's own static body (removed from the world with the collider).</summary>
    public bool OwnsHost;

    /// <summary>The rigidbody the collider is attached to (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The shapes on <see cref="Host"/>, placed in the host's frame.</summary>
    public readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>The collider is attached afresh at the next flush: it was just enabled, or a rigidbody above it joined or left.</summary>
    public bool Dirty;

    /// <summary>Registered with the physics system (the collider is enabled in an active object).</summary>
    public bool InWorld;

    /// <summary><see cref="Shapes"/> exist for <see cref="Key"/>.</summary>
    public bool Built;

    /// <summary>The description (kind, sizes, scale, pose) the shapes were built from; a different one rebuilds them.</summary>
    public ShapeKey Key;

    /// <summary>The pose last given to an owned static host; a transform elsewhere moves the host.</summary>
    public Vector3 HostPosition;
    public Quaternion HostRotation;
}
