using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Mixes a camera's picture towards <see cref="Texture"/> tinted by <see cref="Color"/> (or the plain colour) by <see cref="BlendAmount"/>.</summary>
public sealed class CrossFadePass : CameraPostPass
{
    private float _blend;

    /// <summary>0 shows the picture, 1 the other image.</summary>
    public float BlendAmount { get => _blend; set => _blend = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0; }

    public Color Color { get; set; } = Color.Black;

    public Texture2D? Texture { get; set; }
}
