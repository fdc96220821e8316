using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Something with a tint colour that tweens and effects can drive (renderers, texts, images).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
