/*
 * Turns a box's centre and edge lengths, multiplied by the given scale, into one Jitter shape in
 * the host body's frame; Describe writes the same products into the key for change detection.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Simulation;

/// <summary>An oriented box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            Finite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0 || value.Z < 0) throw new ArgumentOutOfRangeException(nameof(Size), value, "Size has no negative edge.");
            _size = value;
        }
    }

    internal override void Describe(Vector3 scale, ref ShapeKey key)
    {
        key.A = new Vector4(Center * scale, 0);
        key.B = new Vector4(_size * scale, 0);
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        // The floor keeps every edge above zero: size (1, 0, 2) at scale 1 builds (1, 0.0001, 2),
        // while the key keeps the 0.
        var s = Vector3.Max(_size * scale, new Vector3(1e-4f));
        var offset = position + Vector3.Transform(Center * scale, rotation);
        shapes.Add(Place(new BoxShape(s.X, s.Y, s.Z), offset, rotation));
    }
}
