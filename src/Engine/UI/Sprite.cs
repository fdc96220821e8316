using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A part of a texture (an atlas cell), in texture pixels from the top-left; the whole texture when the rectangle is empty.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect = default, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect.Width > 0 && rect.Height > 0 ? rect : new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? "";
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public string Name { get; }

    /// <summary>The rectangle as fractions of the texture's size.</summary>
    public Rect Source => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
