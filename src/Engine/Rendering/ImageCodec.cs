using System.Buffers.Binary;
using Engine.Mathematics;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine.Rendering;

/// <summary>
/// The program's image codec: PNG, JPEG and BMP reading, PNG and JPEG writing, over the stb image packages.
/// Pixels are rows from the top, as in <see cref="Texture2D"/>. Sizes are checked here before the decoder
/// reserves anything: at most <see cref="MaxSide"/> per side, a PNG's chunks must end inside the data and
/// carry enough compressed data for the size its header claims, and every marker segment of a JPEG must end inside the data.
/// </summary>
public static class ImageCodec
{
    public const int MaxSide = 16384;

    /// <summary>Deflate's best case: one 258-byte match in two bits, so 1032 output bytes per input byte at most.</summary>
    private const long DeflateMaxRatio = 1032;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static bool IsBmp(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M';

    /// <summary>The decoded image, or null (with the reason) when the data is not a PNG, JPEG or BMP this reader takes.</summary>
    public static Texture2D? Decode(byte[] data, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        error = null;
        bool png = IsPng(data);
        if (!png && !IsJpeg(data) && !IsBmp(data)) { error = "not a PNG, JPEG or BMP image"; return null; }
        string kind = png ? "PNG" : IsJpeg(data) ? "JPEG" : "BMP";
        // The decoder skips a segment by seeking, and past the end it waits for the end of data forever.
        if (kind == "JPEG" && !JpegSegmentsFit(data)) { error = "JPEG segment runs past the end of the data"; return null; }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info == null) { error = $"corrupt {kind} data: no readable header"; return null; }
            int w = info.Value.Width, h = info.Value.Height;
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { error = $"bad {kind} size {w} × {h}"; return null; }
            if (png && !PngChunksFit(data)) { error = "PNG chunk runs past the end of the data"; return null; }
            if (png && !PngHasRoomFor(data, w, h, info.Value.BitsPerChannel)) { error = "PNG image data ends early"; return null; }

            var image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            if (image.Width != w || image.Height != h || image.Data.Length < w * h * 4) { error = $"corrupt {kind} data"; return null; }
            var pixels = new Color32[w * h];
            image.Data.AsSpan(0, w * h * 4).CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            var tex = new Texture2D(w, h);
            tex.SetPixels(pixels);
            return tex;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IndexOutOfRangeException
                                      or ArgumentException or OverflowException or IOException or NullReferenceException)
        {
            error = $"corrupt {kind} data: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether every chunk up to the end chunk lies inside the data: the decoder reserves a chunk's declared length before reading it.</summary>
    private static bool PngChunksFit(byte[] data)
    {
        for (long pos = 8; pos < data.Length;)
        {
            if (pos + 12 > data.Length) return false;
            long len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)pos));
            if (pos + 12 + len > data.Length) return false;
            if (data.AsSpan((int)pos + 4, 4).SequenceEqual("IEND"u8)) return true;
            pos += 12 + len;
        }
        return true;
    }

    /// <summary>Whether the PNG's image data chunks can hold the filtered rows of a w × h image.</summary>
    private static bool PngHasRoomFor(byte[] data, int w, int h, int bitsPerChannel)
    {
        long compressed = 0;
        int channels = 1, depth = Math.Max(1, bitsPerChannel);
        for (int pos = 8; pos + 12 <= data.Length;)
        {
            long len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = data.AsSpan(pos + 4, 4);
            if (type.SequenceEqual("IHDR"u8) && len >= 13 && pos + 8 + 13 <= data.Length)
            {
                depth = data[pos + 8 + 8];
                channels = data[pos + 8 + 9] switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
            }
            if (type.SequenceEqual("IDAT"u8)) compressed += Math.Min(len, data.Length - pos - 8L);
            if (type.SequenceEqual("IEND"u8) || len > data.Length) break;
            pos += 12 + (int)len;
        }
        long rowBytes = ((long)w * channels * depth + 7) / 8 + 1;
        return rowBytes * h <= compressed * DeflateMaxRatio + 1024;
    }

    /// <summary>
    /// Whether every marker segment that carries a length ends inside the data. Walks the markers as the decoder
    /// reads them: bytes other than 0xFF between segments and fill bytes are skipped, and after a start of scan
    /// the entropy-coded data runs to the next marker that is not a stuffed zero or a restart.
    /// </summary>
    private static bool JpegSegmentsFit(byte[] data)
    {
        int pos = 2;
        bool inScan = false;
        while (pos < data.Length)
        {
            if (inScan)
            {
                if (data[pos] != 0xFF || pos + 1 >= data.Length || data[pos + 1] == 0x00 || data[pos + 1] is >= 0xD0 and <= 0xD7) { pos++; continue; }
                inScan = false;
            }
            if (data[pos] != 0xFF) { pos++; continue; }
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) return true;
            byte marker = data[pos++];
            if (marker == 0xD9) return true;
            if (marker is 0x00 or 0x01 or >= 0xD0 and <= 0xD8) continue;
            if (pos + 2 > data.Length) return false;
            int length = (data[pos] << 8) | data[pos + 1];
            if (length < 2 || pos + length > data.Length) return false;
            pos += length;
            if (marker == 0xDA) inScan = true;
        }
        return true;
    }

    /// <summary>An 8-bit RGBA PNG of the texture.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var output = new MemoryStream();
        new ImageWriter().WritePng(Rgba(texture), texture.Width, texture.Height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>An RGB PNG of tightly packed RGB rows (screen captures).</summary>
    public static byte[] EncodePngRgb(byte[] rgb, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (width <= 0 || height <= 0 || rgb.Length < (long)width * height * 3) throw new ArgumentException("The pixels do not fill the image.", nameof(rgb));
        var output = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, WriteComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    /// <summary>A baseline JPEG of the texture (alpha dropped) at <paramref name="quality"/> 1 to 100.</summary>
    public static byte[] EncodeJpg(Texture2D texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var output = new MemoryStream();
        new ImageWriter().WriteJpg(Rgba(texture), texture.Width, texture.Height, WriteComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    private static byte[] Rgba(Texture2D texture) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.PixelSpan).ToArray();
}
