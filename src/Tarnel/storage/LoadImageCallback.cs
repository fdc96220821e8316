using Engine;

namespace Tarnel;

/// <summary>The answer of an image load: the texture and "" on success, null and the error text on failure.</summary>
public delegate void LoadImageCallback(Texture2D? texture, string error);
