using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Textures uploaded with their whole mipmap chain built on the CPU. The GL driver's own mipmap generation costs
/// a fixed ~20 ms a call on a software rasteriser, whatever the size; a 2 × 2 box filter here costs microseconds
/// for the small textures and a few milliseconds for a large atlas.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels of a full chain down to 1 × 1 (each level halves, rounding down, never below 1).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1, size = Math.Max(width, height);
        while (size > 1) { size >>= 1; levels++; }
        return levels;
    }

    /// <summary>Bytes of the whole chain of a <paramref name="width"/> × <paramref name="height"/> image of <paramref name="bpp"/> bytes a pixel.</summary>
    public static int ChainSize(int width, int height, int bpp)
    {
        int total = 0;
        for (int i = 0, n = Levels(width, height); i < n; i++)
        {
            total += width * height * bpp;
            width = Math.Max(1, width >> 1);
            height = Math.Max(1, height >> 1);
        }
        return total;
    }

    /// <summary>
    /// Level 0 (<paramref name="pixels"/>, rows packed) followed by every smaller level, each pixel the rounded mean
    /// of the 2 × 2 block above it, per channel (an odd last row or column is dropped; a side already 1 pixel long
    /// is averaged with itself).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bpp)
    {
        if (width < 1 || height < 1 || bpp < 1) throw new ArgumentOutOfRangeException(nameof(width), "The image has no pixels.");
        if (pixels.Length < width * height * bpp) throw new ArgumentException("The pixels do not fill the image.", nameof(pixels));
        var chain = new byte[ChainSize(width, height, bpp)];
        pixels[..(width * height * bpp)].CopyTo(chain);
        int src = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int dst = src + w * h * bpp;
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            Halve(chain.AsSpan(src, w * h * bpp), w, h, chain.AsSpan(dst, nw * nh * bpp), nw, nh, bpp);
            src = dst;
            (w, h) = (nw, nh);
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh, int bpp)
    {
        int stride = w * bpp;
        for (int y = 0; y < nh; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * stride, r1 = Math.Min(2 * y + 1, h - 1) * stride;
            int o = y * nw * bpp;
            for (int x = 0; x < nw; x++)
            {
                int c0 = Math.Min(2 * x, w - 1) * bpp, c1 = Math.Min(2 * x + 1, w - 1) * bpp;
                for (int c = 0; c < bpp; c++)
                    to[o++] = (byte)((from[r0 + c0 + c] + from[r0 + c1 + c] + from[r1 + c0 + c] + from[r1 + c1 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>Uploads an uncompressed image with a full chain and trilinear filtering; the image stays the caller's.</summary>
    public static RTexture Upload(Image image)
    {
        int bpp = RL.GetPixelDataSize(1, 1, image.Format);
        var level0 = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bpp);
        return Upload(Build(level0, image.Width, image.Height, bpp), image.Width, image.Height, image.Format);
    }

    /// <summary>Uploads a built chain (see <see cref="Build"/>) with trilinear filtering; Id 0 when the driver refuses it.</summary>
    private static RTexture Upload(byte[] chain, int width, int height, PixelFormat format)
    {
        int levels = Levels(width, height);
        RTexture t;
        fixed (byte* p = chain)
            t = new RTexture { Id = Rlgl.LoadTexture(p, width, height, format, levels), Width = width, Height = height, Mipmaps = levels, Format = format };
        if (t.Id != 0) RL.SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }

    /// <summary>A font rasterised on the CPU (glyphs, their atlas rectangles and the atlas's whole chain), not yet on the GPU.</summary>
    internal sealed class FontPixels
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Size, Padding, Width, Height;
        public PixelFormat Format;
        public byte[] Chain = [];
    }

    private static readonly Dictionary<(string, int), Task<FontPixels?>> _prefetched = new();

    /// <summary>Starts rasterising a font on a worker thread; the next <see cref="LoadFont"/> of the same file and size takes it.</summary>
    public static void Prefetch(string path, int size, int[] codepoints)
    {
        lock (_prefetched)
            if (!_prefetched.ContainsKey((path, size)))
                _prefetched[(path, size)] = Task.Run(() => Rasterise(path, size, codepoints));
    }

    /// <summary>
    /// Rasterises a TTF or OTF font at <paramref name="size"/> pixels for <paramref name="codepoints"/> and builds its
    /// atlas with every mip level; no GL call, so any thread may do it. Null when the file is missing or holds no glyphs.
    /// </summary>
    public static FontPixels? Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        const int padding = 4; // as the window library pads the glyphs of the fonts it loads
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        if (atlas.Data == null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        int bpp = RL.GetPixelDataSize(1, 1, atlas.Format);
        var chain = Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp), atlas.Width, atlas.Height, bpp);
        var pixels = new FontPixels
        {
            Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Size = size, Padding = padding,
            Width = atlas.Width, Height = atlas.Height, Format = atlas.Format, Chain = chain,
        };
        RL.UnloadImage(atlas);
        return pixels;
    }

    /// <summary>Puts a rasterised font's atlas on the GPU (the GL thread); null when the driver refuses it.</summary>
    public static Font? Upload(FontPixels pixels)
    {
        var texture = Upload(pixels.Chain, pixels.Width, pixels.Height, pixels.Format);
        var font = new Font { BaseSize = pixels.Size, GlyphCount = pixels.Count, GlyphPadding = pixels.Padding, Texture = texture, Recs = pixels.Recs, Glyphs = pixels.Glyphs };
        if (texture.Id == 0)
        {
            RL.UnloadFont(font);
            return null;
        }
        return font;
    }

    /// <summary>
    /// A font rasterised at <paramref name="size"/> pixels for <paramref name="codepoints"/>, its atlas uploaded with
    /// mipmaps (taken from <see cref="Prefetch"/> when that started it); null when the file is missing or holds no glyphs.
    /// </summary>
    public static Font? LoadFont(string path, int size, int[] codepoints)
    {
        Task<FontPixels?>? early;
        lock (_prefetched)
            if (_prefetched.Remove((path, size), out early)) { }
        var pixels = early != null ? early.GetAwaiter().GetResult() : Rasterise(path, size, codepoints);
        return pixels == null ? null : Upload(pixels);
    }
}
