/*
 * Pairs an origin with a direction that the constructor and the setter both normalize, so
 * GetPoint's distance is measured in the units of Origin.
 */
using System.Numerics;

namespace Engine.Mathematics;

public struct Ray : IEquatable<Ray>
{
    public Vector3 Origin;
    private Vector3 _direction;
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; _direction = Normalize(direction); }
    public Vector3 Direction { readonly get => _direction; set => _direction = Normalize(value); }
    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;
    /// <summary>
    /// A zero vector stays zero, because dividing by its length would give NaN; GetPoint then
    /// returns Origin for any finite distance. (3, 0, 4) is stored as (0.6, 0, 0.8).
    /// </summary>
    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.Zero;
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);
    public readonly bool Equals(Ray o) => Origin == o.Origin && _direction == o._direction;
    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(Origin, _direction);
    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
