using System.Numerics;
using Engine.Objects;

namespace Engine.Simulation;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public readonly Transform? Transform => Rigidbody is { } rb ? rb.Transform : Collider?.Transform;

    public override readonly string ToString() =>
        Collider is null ? "No hit" : $"{Collider.Name} at {Distance.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
