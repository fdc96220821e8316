using System.Numerics;

namespace Engine.Simulation;

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

/// <summary>A callback waiting for dispatch after a step. For contacts, <see cref="Normal"/> points from A to B.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A, B;
    public Vector3 Point, Normal, RelativeVelocity;
}
