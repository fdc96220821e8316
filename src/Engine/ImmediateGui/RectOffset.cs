/*
 * Holds edge distances and applies them to rectangles: Remove moves the top-left corner inwards
 * and shrinks the size, and Add does the opposite.
 */
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>Distances from the four edges of a rectangle (padding, margins).</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float Left, Right, Top, Bottom;

    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public static RectOffset All(float v) => new(v, v, v, v);

    /// <summary>
    /// Total taken from a width; Vertical is the same for a height.
    /// </summary>
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    /// <summary>The rectangle shrunk by these distances (never below zero size).</summary>
    public readonly Rect Remove(Rect r) =>
        new(r.X + Left, r.Y + Top, MathF.Max(0, r.Width - Horizontal), MathF.Max(0, r.Height - Vertical));

    /// <summary>
    /// Undoes Remove unless that had to clamp: a width of 10 less 8 and 6 becomes 0, and adding
    /// them back gives 14.
    /// </summary>
    public readonly Rect Add(Rect r) => new(r.X - Left, r.Y - Top, r.Width + Horizontal, r.Height + Vertical);

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
    /// <summary>
    /// Exact comparison without tolerance; a NaN edge makes a value unequal even to itself.
    /// </summary>
    public readonly bool Equals(RectOffset o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public override readonly string ToString() => FormattableString.Invariant($"(l:{Left}, r:{Right}, t:{Top}, b:{Bottom})");
}
