/*
 * Pairs an integer position with an integer size and compares by value, so equal boxes match as
 * dictionary keys.
 */
namespace Engine.Mathematics;

public struct BoundsInt : IEquatable<BoundsInt>
{
    public Vector3Int Position;
    public Vector3Int Size;
    /// <summary>
    /// Stores both values as given, without checks, so a negative size is kept.
    /// </summary>
    public BoundsInt(Vector3Int position, Vector3Int size) { Position = position; Size = size; }
    public static bool operator ==(BoundsInt a, BoundsInt b) => a.Equals(b);
    public static bool operator !=(BoundsInt a, BoundsInt b) => !a.Equals(b);
    public readonly bool Equals(BoundsInt o) => Position == o.Position && Size == o.Size;
    public override readonly bool Equals(object? obj) => obj is BoundsInt b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Size);
    public override readonly string ToString() => $"Position: {Position}, Size: {Size}";
}
