namespace Engine.Simulation;

/// <summary>
/// A cloth collider: the capsule swept between two spheres, or a single sphere when
/// <see cref="Second"/> is null (or the same as <see cref="First"/>).
/// </summary>
public readonly struct ClothSphereColliderPair
{
    public ClothSphereColliderPair(SphereCollider? first, SphereCollider? second = null)
    {
        First = first;
        Second = second;
    }

    public SphereCollider? First { get; }
    public SphereCollider? Second { get; }
}
