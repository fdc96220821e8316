/*
 * Converts between PNG bytes and Texture2D without native code. Decode wraps DecodeCore, which
 * walks the chunks, joins and inflates the image data, then undoes the row filters and turns each
 * row into Color32 pixels through Pixel and Sample. Encode goes the other way with one fixed
 * format, and Chunk frames each block with its length and CRC. Failures in the data come back from
 * Decode as null plus a message. The only shared state is the signature and the CRC table, neither
 * written after initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Managed PNG reading (non-interlaced; grey, RGB, palette, grey-alpha and RGBA at 1 to 16 bits) and writing (RGBA, 8 bits).
/// Pixels are rows from the top, as in <see cref="Texture2D"/>.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();
    /// <summary>
    /// Bounds the arithmetic in DecodeCore: 16384 × 16384 is 268,435,456 pixels, which still fits
    /// an int, as does the bit count of a row at 64 bits per pixel.
    /// </summary>
    private const int MaxSide = 16384;

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>The decoded image, or null (with the reason) when the data is not a PNG this reader supports.</summary>
    public static Texture2D? Decode(byte[] data, out string? error)
    {
        error = null;
        // DecodeCore reads chunk bodies without checking their sizes first, so a short header
        // surfaces as one of these exception types and becomes an error message. Other exception
        // types reach the caller.
        try { return DecodeCore(data, ref error); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            error = "corrupt PNG data: " + e.Message;
            return null;
        }
    }

    private static Texture2D? DecodeCore(byte[] data, ref string? error)
    {
        if (!IsPng(data)) { error = "not a PNG file"; return null; }
        int pos = 8, width = 0, height = 0, depth = 0, type = -1;
        byte[]? palette = null, trns = null;
        var idat = new MemoryStream();
        // A chunk takes 12 bytes besides its body: 4 of length, 4 of type and 4 of CRC, the last
        // of which is stepped over. Data that runs out without IEND still goes on to decoding.
        while (pos + 12 <= data.Length)
        {
            // A length above int.MaxValue throws OverflowException here, which Decode reports as
            // corrupt data.
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos)));
            var kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (pos + 12 + len > data.Length) { error = "truncated PNG chunk"; return null; }
            var body = data.AsSpan(pos + 8, len);
            switch (kind)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    depth = body[8];
                    type = body[9];
                    if (body[12] != 0) { error = "interlaced PNG images are not supported"; return null; }
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the bodies are joined in file order before inflating.
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (kind == "IEND") break;
        }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = $"bad PNG size {width} × {height}"; return null; }
        // Samples per pixel by colour type; a palette pixel is a single index. Zero marks an
        // unknown type and is rejected below.
        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || (type == 3 && palette == null)) { error = $"unsupported PNG format (colour type {type}, depth {depth})"; return null; }
        int bitsPerPixel = channels * depth;
        // Rows start on a byte boundary, so the bits are rounded up: 10 pixels of 1 bit take (10 +
        // 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // The filters work on bytes, not pixels: their left neighbour is one whole pixel back, or
        // one byte back when pixels are smaller than a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);

        // The extra byte per row is the filter type that precedes the row's data.
        long rawLength = (long)(stride + 1) * height;
        if (rawLength > Array.MaxLength) { error = $"bad PNG size {width} × {height}"; return null; }
        // the buffer grows with the data that arrives, so a header claiming a huge image over little data reserves little
        var raw = new byte[(int)Math.Min(rawLength, 1 << 20)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < rawLength)
            {
                if (read == raw.Length) Array.Resize(ref raw, (int)Math.Min(rawLength, (long)raw.Length * 2));
                // Read may return fewer bytes than asked for, hence the loop; zero means the
                // stream ended before all rows arrived.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "PNG image data ends early"; return null; }
                read += n;
            }
        }

        // The first row has no row above it, and its filters must see zeros there, which a new
        // array supplies.
        var prev = new byte[stride];
        var line = new byte[stride];
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            // Must run before Pixel and in row order, since it restores the line in place and the
            // next row needs this one unfiltered. The swap below hands it over without allocating.
            Unfilter(filter, line, prev, bpp);
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = Pixel(line, x, type, depth, channels, palette, trns);
            (prev, line) = (line, prev);
        }
        var tex = new Texture2D(width, height);
        tex.SetPixels(pixels);
        return tex;
    }

    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // a is the byte to the left, already restored in this pass, b the byte above and c the
            // one above left. Sums are cut to 8 bits because the filters work modulo 256.
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c. For a = 10, b = 20, c = 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and b wins. Ties must go to a, then b, as the PNG
    /// format fixes that order.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Sample <paramref name="index"/> of a line, scaled to 0..255.</summary>
    private static int Sample(byte[] line, int index, int depth, bool scale = true)
    {
        switch (depth)
        {
            case 8: return line[index];
            // Samples are big-endian, so this is the high byte; the low one is dropped.
            case 16: return line[index * 2];
            default:
                int perByte = 8 / depth;
                // The leftmost sample sits in the highest bits. At depth 2, index 1 gives a shift
                // of 4, and a value of 2 scales to 2 * 255 / 3 = 170.
                int shift = 8 - depth * (index % perByte + 1);
                int v = (line[index / perByte] >> shift) & ((1 << depth) - 1);
                return scale ? v * 255 / ((1 << depth) - 1) : v;
        }
    }

    private static Color32 Pixel(byte[] line, int x, int type, int depth, int channels, byte[]? palette, byte[]? trns)
    {
        int i = x * channels;
        switch (type)
        {
            case 0:
            {
                int g = Sample(line, i, depth);
                byte alpha = 255;
                if (trns is { Length: >= 2 } && Sample(line, i, depth, scale: false) == (depth == 16 ? (trns[0] << 8 | trns[1]) : trns[1])) alpha = 0;
                return new Color32((byte)g, (byte)g, (byte)g, alpha);
            }
            case 2:
                return new Color32((byte)Sample(line, i, depth), (byte)Sample(line, i + 1, depth), (byte)Sample(line, i + 2, depth), 255);
            case 3:
            {
                // Left unscaled because it is an index into the palette's 3-byte entries, not a
                // brightness.
                int p = Sample(line, i, depth, scale: false);
                if (p * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                // tRNS may list fewer entries than the palette; the remaining ones are opaque.
                byte alpha = trns != null && p < trns.Length ? trns[p] : (byte)255;
                return new Color32(palette[p * 3], palette[p * 3 + 1], palette[p * 3 + 2], alpha);
            }
            case 4:
            {
                byte g = (byte)Sample(line, i, depth);
                return new Color32(g, g, g, (byte)Sample(line, i + 1, depth));
            }
            default:
                return new Color32((byte)Sample(line, i, depth), (byte)Sample(line, i + 1, depth), (byte)Sample(line, i + 2, depth), (byte)Sample(line, i + 3, depth));
        }
    }

    /// <summary>An 8-bit RGBA PNG of the texture.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var px = texture.PixelSpan;
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int o = y * (w * 4 + 1);
            // Filter type 0 stores the row as it is, so no prediction is needed before
            // compressing.
            raw[o] = 0;
            for (int x = 0; x < w; x++)
            {
                var c = px[y * w + x];
                int k = o + 1 + x * 4;
                raw[k] = c.R; raw[k + 1] = c.G; raw[k + 2] = c.B; raw[k + 3] = c.A;
            }
        }
        var compressed = new MemoryStream();
        // The stream has to be disposed before the buffer is read, as that writes the last
        // compressed block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // Bit depth 8 and colour type 6 (RGBA). The last three bytes stay zero: standard
        // compression, standard filtering, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string kind, byte[] body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(kind, head[4..]);
        s.Write(head);
        s.Write(body);
        // The CRC covers the type and body but not the length. The running value passes from one
        // call to the next, so the inversions happen once, at the start and the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), body) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the result of pushing the byte n through eight single-bit CRC steps, which lets
    /// Crc handle a whole byte per lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
