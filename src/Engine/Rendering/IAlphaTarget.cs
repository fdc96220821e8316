namespace Engine.Rendering;

/// <summary>Something with an opacity in [0, 1] that tweens and effects can drive (canvas groups, panels).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
