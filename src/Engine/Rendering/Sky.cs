using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// The background of cameras that clear to the sky: a vertical gradient and soft cloud shapes far away,
/// turned by this object's rotation and by <see cref="RotationSpeed"/> (degrees per second about +Y, scaled time).
/// </summary>
public sealed class Sky : Component
{
    public Color TopColor { get; set; } = new(0.47f, 0.73f, 0.96f, 1f);
    public Color BottomColor { get; set; } = new(1f, 0.96f, 0.88f, 1f);
    public Color CloudColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>Number of clouds around the horizon (0 for a plain gradient).</summary>
    public int CloudCount { get; set; } = 9;

    /// <summary>Seed of the cloud layout.</summary>
    public int Seed { get; set; } = 7;

    public float RotationSpeed { get; set; }

    /// <summary>Degrees the decoration has turned by <see cref="RotationSpeed"/>.</summary>
    public float Turn { get; private set; }

    /// <summary>Rotation of the decoration: the transform's, then <see cref="Turn"/> about +Y.</summary>
    public System.Numerics.Quaternion DecorationRotation =>
        Transform.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, Turn * MathF.PI / 180f);

    protected internal override void Update()
    {
        if (RotationSpeed != 0) Turn = Mathx.Wrap360(Turn + RotationSpeed * Time.DeltaTime);
    }

    /// <summary>The first enabled sky, or null (cameras then draw the default sky).</summary>
    public static Sky? Current => RenderRegistry.Skies.Count > 0 ? RenderRegistry.Skies[0] : null;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
