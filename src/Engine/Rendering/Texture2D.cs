using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// An image in memory (rows from the top), drawn by the renderer. Files are decoded by <see cref="Decoder"/>:
/// the program's image codec (PNG, JPEG, BMP) unless a test or tool installs another.
/// </summary>
public sealed class Texture2D : EngineObject, ICloneableAsset
{
    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Name = "Texture";
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Bilinear sampling (true) or nearest texel.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Raised by <see cref="Apply"/> and other changes; the renderer re-uploads on change.</summary>
    public int Version { get; private set; }

    /// <summary>Decodes image file bytes; <see cref="ImageCodec"/> unless another was installed. Null: no decoding.</summary>
    public static Func<byte[], Texture2D?>? Decoder { get; set; } = DefaultDecoder;

    static Texture2D() => EngineRuntime.RegisterReset(static () => Decoder = DefaultDecoder);

    private static Texture2D? DefaultDecoder(byte[] data)
    {
        var t = ImageCodec.Decode(data, out var error);
        if (t == null && error != null) Debug.LogWarning($"Image not read: {error}.");
        return t;
    }

    /// <summary>This texture as an 8-bit RGBA PNG.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(this);

    /// <summary>This texture as a JPEG (alpha dropped) at <paramref name="quality"/> 1 to 100.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(this, quality);

    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color32 c) => _pixels[Index(x, y)] = c;

    /// <summary>Row-major pixels, top row first.</summary>
    public Color32[] GetPixels() => (Color32[])_pixels.Clone();

    public void SetPixels(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.", nameof(pixels));
        _pixels = (Color32[])pixels.Clone();
        Version++;
    }

    internal ReadOnlySpan<Color32> PixelSpan => _pixels;

    /// <summary>Publishes <see cref="SetPixel"/> edits to the renderer.</summary>
    public void Apply() => Version++;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Decodes an image from bytes; false (texture unchanged) when there is no decoder or the data is not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var decoded = Decode(data, "image data");
        if (decoded == null) return false;
        Width = decoded.Width;
        Height = decoded.Height;
        _pixels = decoded._pixels;
        Version++;
        return true;
    }

    public static Texture2D? LoadFromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Debug.LogWarning($"Cannot read the image '{path}': {e.Message}");
            return null;
        }
        var t = Decode(data, path);
        if (t != null) t.Name = Path.GetFileNameWithoutExtension(path);
        return t;
    }

    private static Texture2D? Decode(byte[] data, string what)
    {
        if (Decoder == null)
        {
            Debug.LogWarning($"No image decoder is installed; '{what}' is not loaded.");
            return null;
        }
        try
        {
            var t = Decoder(data);
            if (t == null) Debug.LogWarning($"'{what}' is not an image this build can read.");
            return t;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Cannot decode '{what}': {e.Message}");
            return null;
        }
    }

    /// <summary>A 1 × 1 texture of one colour.</summary>
    public static Texture2D Solid(Color color)
    {
        var t = new Texture2D(1, 1);
        t._pixels[0] = color;
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} × {Height} texture.");
        return y * Width + x;
    }

    public EngineObject CloneAsset()
    {
        var t = new Texture2D(Width, Height) { Name = Name, Smooth = Smooth };
        t._pixels = (Color32[])_pixels.Clone();
        return t;
    }

    internal override void MarkDestroyed(bool immediate) => _destroyed = true;
}
