using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ETexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>The texture file loader of <see cref="Resources"/>, and raylib's own image reader (a reference for the codec's tests).</summary>
public static unsafe class RaylibImages
{
    /// <summary>Installs the engine's image codec as the decoder (the caller logs what it cannot read) and the resource loader of textures.</summary>
    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ETexture.Decoder = static data => ImageCodec.Decode(data, out _);
        Resources.RegisterFileLoader<ETexture>(path =>
        {
            var file = Resources.FindFile(path, ".png", ".jpg", ".jpeg");
            return file == null ? null : ETexture.LoadFromFile(file);
        });
    }

    /// <summary>Decodes image bytes; null when they are not an image raylib reads.</summary>
    public static ETexture? Decode(byte[] data)
    {
        string ext = data.Length >= 4 && data[0] == 0x89 && data[1] == (byte)'P' ? ".png"
            : data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8 ? ".jpg"
            : data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M' ? ".bmp" : ".png";
        var img = RL.LoadImageFromMemory(ext, data);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var tex = new ETexture(img.Width, img.Height);
            var span = new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height);
            tex.SetPixels(span.ToArray());
            return tex;
        }
        finally { RL.UnloadImage(img); }
    }
}
