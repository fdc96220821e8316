/*
 * An integer 3D vector with component-wise addition and subtraction, value equality and an
 * implicit conversion to the float Vector3, so it can be passed where a Vector3 is expected.
 */
using System.Numerics;

namespace Engine.Mathematics;

public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X, Y, Z;
    public Vector3Int(int x, int y, int z) { X = x; Y = y; Z = z; }
    public static Vector3Int Zero => default;
    public static Vector3Int One => new(1, 1, 1);
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    /// <summary>
    /// A float holds whole numbers exactly only up to 16,777,216; beyond that the conversion may
    /// round, as 16,777,217 becomes 16,777,216.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
    public readonly bool Equals(Vector3Int o) => X == o.X && Y == o.Y && Z == o.Z;
    public override readonly bool Equals(object? obj) => obj is Vector3Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
