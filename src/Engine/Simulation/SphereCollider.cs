using System.Numerics;
using Engine.Objects;
using Jitter2.Collision.Shapes;

namespace Engine.Simulation;

/// <summary>A sphere. Its radius may change at run time; the change takes effect at the next physics step.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value, nameof(Radius));
    }

    /// <summary>The world-space centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The world-space radius (scaled by the largest axis of the object's scale).</summary>
    public float WorldRadius => _radius * MaxAxis(Abs(Transform.LossyScale));

    internal static float MaxAxis(Vector3 s) => MathF.Max(s.X, MathF.Max(s.Y, s.Z));

    internal override void Describe(Vector3 scale, ref ShapeKey key)
    {
        key.A = new Vector4(Center * scale, _radius * MaxAxis(scale));
        key.B = default;
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        float r = MathF.Max(_radius * MaxAxis(scale), 1e-4f);
        var offset = position + Vector3.Transform(Center * scale, rotation);
        shapes.Add(Place(new SphereShape(r), offset, Quaternion.Identity));
    }
}
