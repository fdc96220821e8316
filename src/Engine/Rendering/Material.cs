using Engine.Assets;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>How a surface is drawn: a colour, an optional texture, lit or unlit shading.</summary>
public sealed class Material : EngineObject, ICloneableAsset, IColorTarget
{
    public Material() { Name = "Material"; }

    public Material(Color color, bool unlit = false) : this()
    {
        Color = color;
        Unlit = unlit;
    }

    /// <summary>Tint (multiplied with the texture and vertex colours); alpha below 1 draws it transparent.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Drawn in its colour alone, without the light.</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces drawn (cloth, leaves, paper).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>0 matte to 1 glossy: strength and tightness of the highlight.</summary>
    public float Smoothness { get; set; } = 0.3f;

    /// <summary>Light the surface gives off by itself, added to the shaded colour.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Forces the transparent pass even at full alpha (textures with holes).</summary>
    public bool Transparent { get; set; }

    public bool IsTransparent => Transparent || Color.A < 0.999f;

    public Material Clone() => (Material)CloneAsset();

    public EngineObject CloneAsset() => new Material
    {
        Name = Name,
        Color = Color,
        MainTexture = MainTexture,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
        Smoothness = Smoothness,
        Emission = Emission,
        Transparent = Transparent,
    };

    internal override void MarkDestroyed(bool immediate) => _destroyed = true;
}
