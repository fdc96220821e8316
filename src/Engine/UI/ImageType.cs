namespace Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>The fraction <see cref="Image.FillAmount"/> of it, along <see cref="Image.FillMethod"/> (progress bars).</summary>
    Filled,
}
