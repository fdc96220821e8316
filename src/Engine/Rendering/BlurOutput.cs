namespace Engine.Rendering;

/// <summary>Where a <see cref="BlurPass"/> puts its result.</summary>
public enum BlurOutput
{
    /// <summary>The blurred picture replaces the camera's picture.</summary>
    Screen,
    /// <summary>The camera's picture stays sharp; the blurred copy is kept in <see cref="BlurPass.BlurTexture"/>.</summary>
    Texture,
    /// <summary>Only the blurred copy is made; the camera's picture is not shown.</summary>
    TextureOnly,
}
