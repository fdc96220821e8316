using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Simulation;

/// <summary>
/// Several convex parts (spheres, capsules, boxes) in the object's local space acting as one collider.
/// The cheap form for moving geometry: a torus rim as a ring of capsules (<see cref="SetRing"/>) costs a few
/// shapes where a mesh collider costs two per triangle. Callbacks name this collider whichever part was met.
/// Scale moves the parts with the object; a part's radius scales with the largest axis.
/// </summary>
public sealed class CompoundCollider : Collider
{
    private readonly List<Part> _parts = new();
    private int _version;

    private enum PartKind { Sphere, Capsule, Box }

    private readonly record struct Part(PartKind Kind, Vector3 A, Vector3 B, float Radius, Quaternion Rotation);

    /// <summary>How many parts the collider holds.</summary>
    public int PartCount => _parts.Count;

    /// <summary>Removes every part.</summary>
    public CompoundCollider Clear()
    {
        if (_parts.Count == 0) return this;
        _parts.Clear();
        _version++;
        return this;
    }

    /// <summary>Adds a sphere of <paramref name="radius"/> at <paramref name="center"/>.</summary>
    public CompoundCollider AddSphere(Vector3 center, float radius)
    {
        Finite(center, nameof(center));
        PositiveRadius(radius, nameof(radius));
        _parts.Add(new Part(PartKind.Sphere, center, center, radius, Quaternion.Identity));
        _version++;
        return this;
    }

    /// <summary>Adds a capsule of <paramref name="radius"/> whose axis runs from <paramref name="from"/> to <paramref name="to"/> (caps beyond both ends).</summary>
    public CompoundCollider AddCapsule(Vector3 from, Vector3 to, float radius)
    {
        Finite(from, nameof(from));
        Finite(to, nameof(to));
        PositiveRadius(radius, nameof(radius));
        _parts.Add(new Part(PartKind.Capsule, from, to, radius, Quaternion.Identity));
        _version++;
        return this;
    }

    /// <summary>Adds a box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public CompoundCollider AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Finite(center, nameof(center));
        Finite(size, nameof(size));
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "A box's size is positive on every axis.");
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "A box's rotation is a finite, non-zero quaternion.");
        _parts.Add(new Part(PartKind.Box, center, size, 0, Quaternion.Normalize(rotation)));
        _version++;
        return this;
    }

    /// <summary>
    /// Replaces the parts with a torus in the object's XZ plane: <paramref name="segments"/> capsules of
    /// <paramref name="tubeRadius"/> joining points on a circle of <paramref name="radius"/> around <see cref="Collider.Center"/>.
    /// The chords are pushed out so the ring's middle radius stays <paramref name="radius"/>.
    /// </summary>
    public CompoundCollider SetRing(float radius, float tubeRadius, int segments = 12)
    {
        PositiveRadius(radius, nameof(radius));
        PositiveRadius(tubeRadius, nameof(tubeRadius));
        if (segments is < 3 or > 256) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A ring has 3 to 256 segments.");
        _parts.Clear();
        // a chord's middle lies at r*cos(pi/n); place the corners so chord middles and corners straddle the circle
        float corner = radius * 2f / (1f + MathF.Cos(MathF.PI / segments));
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * corner, 0, MathF.Sin(a0) * corner);
            var p1 = new Vector3(MathF.Cos(a1) * corner, 0, MathF.Sin(a1) * corner);
            _parts.Add(new Part(PartKind.Capsule, p0, p1, tubeRadius, Quaternion.Identity));
        }
        _version++;
        return this;
    }

    private static void PositiveRadius(float v, string name)
    {
        if (!float.IsFinite(v) || v <= 0) throw new ArgumentOutOfRangeException(name, v, $"{name} is a positive finite number.");
    }

    internal override void Describe(Vector3 scale, ref ShapeKey key)
    {
        key.A = new Vector4(Center * scale, _version);
        key.B = new Vector4(scale, _parts.Count);
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        float grow = MathF.Max(SphereCollider.MaxAxis(scale), 1e-4f);
        foreach (var p in _parts)
        {
            switch (p.Kind)
            {
                case PartKind.Sphere:
                {
                    var at = position + Vector3.Transform((p.A + Center) * scale, rotation);
                    shapes.Add(Place(new SphereShape(MathF.Max(p.Radius * grow, 1e-4f)), at, Quaternion.Identity));
                    break;
                }
                case PartKind.Capsule:
                {
                    var a = (p.A + Center) * scale;
                    var b = (p.B + Center) * scale;
                    var axis = b - a;
                    float length = axis.Length();
                    float r = MathF.Max(p.Radius * grow, 1e-4f);
                    var mid = position + Vector3.Transform((a + b) * 0.5f, rotation);
                    if (length < 1e-6f)
                    {
                        shapes.Add(Place(new SphereShape(r), mid, Quaternion.Identity));
                        break;
                    }
                    var turn = FromTo(Vector3.UnitY, axis / length);
                    shapes.Add(Place(new CapsuleShape(r, length), mid, rotation * turn));
                    break;
                }
                default:
                {
                    var at = position + Vector3.Transform((p.A + Center) * scale, rotation);
                    var size = Vector3.Max(p.B * scale, new Vector3(1e-4f));
                    shapes.Add(Place(new BoxShape((JVector)size), at, rotation * p.Rotation));
                    break;
                }
            }
        }
    }

    /// <summary>The shortest rotation taking unit <paramref name="from"/> to unit <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 1f - 1e-6f) return Quaternion.Identity;
        if (d < -1f + 1e-6f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
