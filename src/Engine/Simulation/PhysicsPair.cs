/*
 * Serves as the key for open trigger and contact pairs. Order matters, (A, B) differs from (B, A),
 * so callers must build a pair the same way round.
 */
namespace Engine.Simulation;

/// <summary>Two colliders, compared by reference (destroyed objects included).</summary>
internal readonly struct PhysicsPair : IEquatable<PhysicsPair>
{
    public readonly Collider A, B;
    public PhysicsPair(Collider a, Collider b) { A = a; B = b; }
    public bool Equals(PhysicsPair o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
    public override bool Equals(object? obj) => obj is PhysicsPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
}
