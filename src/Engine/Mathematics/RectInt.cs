/*
 * Holds an integer rectangle as corner and size, with equality and hashing over all four numbers.
 * Values are kept as given, so a negative width or height is neither rejected nor reordered.
 */
namespace Engine.Mathematics;

public struct RectInt : IEquatable<RectInt>
{
    public int X, Y, Width, Height;
    public RectInt(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }
    public readonly Vector2Int Position => new(X, Y);
    public readonly Vector2Int Size => new(Width, Height);
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public readonly bool Equals(RectInt o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is RectInt r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
