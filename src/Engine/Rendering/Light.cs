using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A directional light shining along its transform's forward, with the scene's ambient light:
/// surfaces facing up take <see cref="AmbientSkyColor"/>, facing down <see cref="AmbientGroundColor"/>.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f, 1f);
    public float Intensity { get; set; } = 1f;
    public Color AmbientSkyColor { get; set; } = new(0.7f, 0.77f, 0.88f, 1f);
    public Color AmbientGroundColor { get; set; } = new(0.5f, 0.48f, 0.46f, 1f);

    /// <summary>World direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? Main => RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
