/*
 * Components that let tests observe physics callbacks: one keeps enter and exit events in the
 * order received, the other throws, so a test can check that further receivers still get theirs.
 */
using System.Numerics;

namespace Engine.Tests.Simulation;

/// <summary>Writes every physics callback it receives as "Kind:OtherName" to a shared log.</summary>
public sealed class PhysicsRecorder : Component
{
    public List<string> Log = new();
    public Vector3 LastNormal;

    protected override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Log.Add("TriggerExit:" + other.Name);
    protected override void OnCollisionEnter(Collision collision) { Log.Add("CollisionEnter:" + collision.Collider.Name); LastNormal = collision.Normal; }
    /// <summary>
    /// Refreshes the normal without logging, so a long contact leaves just its enter and exit in
    /// the log.
    /// </summary>
    protected override void OnCollisionStay(Collision collision) => LastNormal = collision.Normal;
    protected override void OnCollisionExit(Collision collision) => Log.Add("CollisionExit:" + collision.Collider.Name);
}

/// <summary>Throws from its trigger callback.</summary>
public sealed class ThrowingReceiver : Component
{
    protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("receiver failed");
}
