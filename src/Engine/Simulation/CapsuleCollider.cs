/*
 * Builds one Jitter capsule from a radius, a total height and an axis, with Scaled supplying the
 * same dimensions to the change-detection key and to the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Simulation;

/// <summary>
/// A capsule of <see cref="Radius"/> whose total <see cref="Height"/> (caps included) runs along
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z) of the object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value, nameof(Radius));
    }

    public float Height
    {
        get => _height;
        set => _height = Positive(value, nameof(Height));
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
        }
    }

    private (float radius, float length) Scaled(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // A capsule stays round, so the larger cross scale wins: radius 0.5 along Y at scale (1,
        // 2, 3) becomes 1.5.
        float across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(_radius * across, 1e-4f);
        // Both caps come off the total height, so 2 * 2 - 2 * 1.5 leaves a length of 1; a height
        // below two radii gives 0, a plain sphere.
        return (r, MathF.Max(_height * along - 2 * r, 0f));
    }

    internal override void Describe(Vector3 scale, ref ShapeKey key)
    {
        var (r, l) = Scaled(scale);
        key.A = new Vector4(Center * scale, r);
        // Direction is part of the key because turning the axis can leave radius and length
        // unchanged.
        key.B = new Vector4(l, _direction, 0, 0);
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        var (r, l) = Scaled(scale);
        // Jitter's capsule runs along Y, so a quarter turn lays it on X or Z.
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var offset = position + Vector3.Transform(Center * scale, rotation);
        // The right-hand factor applies first: axis turn, then the collider's rotation.
        shapes.Add(Place(new CapsuleShape(r, l), offset, rotation * axis));
    }
}
