using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Text drawn in the world, facing the transform's +Z (readable by a camera looking down -Z at it).
/// A line is <see cref="CharacterSize"/> × <see cref="FontSize"/> / 10 world units high.
/// </summary>
public sealed class TextMesh : Component, IColorTarget
{
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }
    public int FontSize { get; set; } = 10;
    public float CharacterSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextMeshAnchor Anchor { get; set; } = TextMeshAnchor.MiddleCenter;
    public TextMeshAlignment Alignment { get; set; } = TextMeshAlignment.Center;

    /// <summary>Extra space between lines, in line heights.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A font file (TTF/OTF); null uses the backend's default font.</summary>
    public string? FontPath { get; set; }

    /// <summary>A soft dark copy drawn just behind the text, for contrast on bright backgrounds.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>World height of one line.</summary>
    public float LineHeight => CharacterSize * FontSize / 10f;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
