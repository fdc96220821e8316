/*
 * Supplies two components for physics tests: one records contact and trigger callbacks, the other
 * fails on trigger entry.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Writes every physics callback it receives as "Kind:OtherName" to a shared log.</summary>
public sealed class PhysicsRecorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list; assigning one list to several shows the order of
    /// callbacks between them.
    /// </summary>
    public List<string> Log = new();
    public Vector3 LastNormal;

    protected internal override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Log.Add("TriggerExit:" + other.Name);
    protected internal override void OnCollisionEnter(Collision collision) { Log.Add("CollisionEnter:" + collision.Collider.Name); LastNormal = collision.Normal; }
    /// <summary>
    /// Refreshes the normal without logging, so entries mark only where a contact begins and ends.
    /// </summary>
    protected internal override void OnCollisionStay(Collision collision) => LastNormal = collision.Normal;
    protected internal override void OnCollisionExit(Collision collision) => Log.Add("CollisionExit:" + collision.Collider.Name);
}

/// <summary>Throws from its trigger callback.</summary>
public sealed class ThrowingReceiver : Component
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("receiver failed");
}
