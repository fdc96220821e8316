/*
 * Pairs a 2D origin with a direction that is normalized on construction and on each assignment, so
 * GetPoint can treat its argument as a true distance.
 */
using System.Numerics;

namespace Engine.Mathematics;

public struct Ray2D : IEquatable<Ray2D>
{
    public Vector2 Origin;
    private Vector2 _direction;
    public Ray2D(Vector2 origin, Vector2 direction) { Origin = origin; _direction = Normalize(direction); }
    public Vector2 Direction { readonly get => _direction; set => _direction = Normalize(value); }
    public readonly Vector2 GetPoint(float distance) => Origin + _direction * distance;
    /// <summary>
    /// The length test keeps a zero direction at zero instead of NaN, which also matches
    /// default(Ray2D). (0, 5) is stored as (0, 1), so GetPoint(2) lies 2 above Origin.
    /// </summary>
    private static Vector2 Normalize(Vector2 v) => v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
    public static bool operator ==(Ray2D a, Ray2D b) => a.Equals(b);
    public static bool operator !=(Ray2D a, Ray2D b) => !a.Equals(b);
    public readonly bool Equals(Ray2D o) => Origin == o.Origin && _direction == o._direction;
    public override readonly bool Equals(object? obj) => obj is Ray2D r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(Origin, _direction);
    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
