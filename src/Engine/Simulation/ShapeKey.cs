using System.Numerics;

namespace Engine.Simulation;

/// <summary>What a collider's shapes were built from; a difference means they are rebuilt.</summary>
internal struct ShapeKey : IEquatable<ShapeKey>
{
    public Vector4 A, B;
    public Vector3 Position;
    public Quaternion Rotation;
    
    public readonly bool Equals(ShapeKey o) =>
        A == o.A && B == o.B && Position == o.Position && Rotation == o.Rotation;

    public override readonly bool Equals(object? obj) => obj is ShapeKey k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(A, B, Position, Rotation);
}
