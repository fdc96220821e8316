/*
 * Checks the image codec by round trips, by comparison with raylib's decoder, and with damaged
 * input. Pattern supplies the source pixels for most PNG cases, and several tests then patch or
 * cut the encoded bytes at known PNG offsets. Refused data must give a null image together with an
 * error text, without an exception, a hang or a large allocation.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = Engine.Rendering.Texture2D;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ImageCodecTests : EngineTestBase
{

    /// <summary>
    /// Gives each channel its own formula, so swapped channels or axes show up in a comparison. The
    /// byte casts keep the low eight bits: at x = 7 red is 259, stored as 3. Alpha varies too, so
    /// losing it is noticed.
    /// </summary>
    private static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 37), (byte)(y * 53), (byte)(x * y), (byte)(255 - x * 9)));
        return t;
    }

    [Fact]
    public void Encoded_pngs_decode_to_the_same_pixels()
    {
        var src = Pattern(13, 7);
        var png = src.EncodeToPng();
        Assert.True(ImageCodec.IsPng(png));
        var back = ImageCodec.Decode(png, out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal(src.GetPixels(), back.GetPixels());
    }

    /// <summary>
    /// The formats differ in channel count, from one for grey to four for RGBA, so each takes the
    /// decoder through another expansion to Color32.
    /// </summary>
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public void Pngs_written_by_another_encoder_decode_like_it_reads_them(PixelFormat format)
    {
        var img = RL.GenImageGradientRadial(24, 16, 0.2f, new Raylib_cs.Color(250, 120, 30, 255), new Raylib_cs.Color(20, 60, 200, 128));
        RL.ImageFormat(ref img, format);
        // ExportImage writes to a path, so the bytes go through a uniquely named temporary file.
        var file = Path.Combine(Path.GetTempPath(), $"tarnel-png-{Guid.NewGuid():N}.png");
        Assert.True(RL.ExportImage(img, file));
        RL.UnloadImage(img);
        var png = File.ReadAllBytes(file);
        File.Delete(file);
        var managed = ImageCodec.Decode(png, out var error);
        Assert.Null(error);
        // The expected pixels come from raylib reading the same bytes, not from the gradient,
        // which the format conversion may have changed.
        var reference = Engine.Raylib.RaylibImages.Decode(png);
        Assert.NotNull(managed);
        Assert.NotNull(reference);
        Assert.Equal(reference.GetPixels(), managed.GetPixels());
    }

    /// <summary>
    /// The first case has no PNG signature; the second has a full one but stops after the length of
    /// its first chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void Broken_data_gives_a_reason_not_an_exception(byte[] data)
    {
        Assert.Null(ImageCodec.Decode(data, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_truncated_image_is_refused()
    {
        var png = Pattern(32, 32).EncodeToPng();
        // The closing IEND chunk takes only 12 bytes, so cutting 40 also removes part of what
        // comes before it.
        var cut = png.AsSpan(0, png.Length - 40).ToArray();
        Assert.Null(ImageCodec.Decode(cut, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_header_claiming_a_huge_image_over_little_data_is_refused_without_reserving_it()
    {
        var png = Pattern(4, 4).EncodeToPng();
        // Width and height sit at offsets 16 and 20, after the 8-byte signature, the chunk length
        // and the chunk type. 16384 * 16384 pixels at 4 bytes each would need 1 GiB.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 16384);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 16384);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(ImageCodec.Decode(png, out var error));
        // The shift binds before the comparison, so the limit is 16 MiB. The counter covers this
        // thread only, which keeps other threads' allocations out of the figure.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "the claimed size was allocated up front");
        Assert.Contains("ends early", error);
    }

    [Fact]
    public void Textures_load_headless_through_the_managed_reader()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tarnel-png-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, Pattern(5, 3).EncodeToPng());
            var t = Texture2D.LoadFromFile(path);
            Assert.NotNull(t);
            Assert.Equal(Pattern(5, 3).GetPixels(), t.GetPixels());
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Jpegs_are_written_with_their_magic_and_read_back_close_to_the_source()
    {
        // Two flat halves meet at y = 8, and the samples at y = 2 and y = 13 lie well away from
        // that edge, where lossy coding blurs colours. The ranges allow 30 either way; alpha must
        // be 255 because JPEG stores none.
        var src = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                src.SetPixel(x, y, y < 8 ? new Color32(200, 40, 40, 255) : new Color32(30, 60, 220, 255));
        var jpg = src.EncodeToJPG(90);
        Assert.True(ImageCodec.IsJpeg(jpg));
        var back = ImageCodec.Decode(jpg, out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        var top = back.GetPixel(3, 2);
        var bottom = back.GetPixel(3, 13);
        Assert.InRange(top.R, 170, 230);
        Assert.InRange(bottom.B, 190, 250);
        Assert.Equal(255, top.A);
        Assert.True(src.EncodeToJPG(30).Length < jpg.Length, "a lower quality writes fewer bytes");
    }

    [Fact]
    public void A_side_beyond_the_bound_is_refused_before_decoding()
    {
        var png = Pattern(4, 4).EncodeToPng();
        // Only the width is raised, by one over the bound; the height stays 4, so a single side
        // must be enough for refusal.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), ImageCodec.MaxSide + 1);
        Assert.Null(ImageCodec.Decode(png, out var error));
        Assert.Contains("size", error);
    }

    [Fact]
    public async Task A_jpeg_segment_running_past_the_end_is_refused_instead_of_hanging_the_decoder()
    {
        // APP0 declares 0x4946 bytes; the file has 21.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x49, 0x46, 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00, 0xFF, 0x01, 0x00, 0x00, 0xFF];
        string? error = null;
        // Decoding runs on a pool thread and races a 30 second delay, so an endless loop fails the
        // assertion instead of stalling the whole run. Awaiting the task afterwards also rethrows
        // any exception it ended with.
        var decode = Task.Run(() => ImageCodec.Decode(jpeg, out error));
        Assert.Same(decode, await Task.WhenAny(decode, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Null(await decode);
        Assert.Contains("past the end", error);
    }

    [Fact]
    public void A_png_chunk_longer_than_the_file_is_refused_without_reserving_its_length()
    {
        var png = Pattern(16, 12).EncodeToPng();
        // Signature (8) and IHDR chunk (25) end at offset 33, where the next chunk's length
        // stands, with its type at 37. This confirms that layout before the length is overwritten
        // with 512 MiB.
        Assert.Equal("IDAT"u8.ToArray(), png.AsSpan(37, 4).ToArray());
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(33), 0x20000000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(ImageCodec.Decode(png, out var error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "the declared chunk length was allocated");
        Assert.Contains("past the end", error);
    }

    [Fact]
    public void A_seek_before_the_start_in_damaged_data_gives_a_reason_not_an_exception()
    {
        var png = Convert.FromHexString("89504E470D0A1A0A0000000D49484452000000100000000C0806000000006BE73D810000002249444154785E636460483921C0C0C0402E66611083210C00E10D032658B724CB0000");
        // Nothing here catches exceptions, so one escaping the decoder fails the test; the wording
        // of the reason is left open.
        Assert.Null(ImageCodec.Decode(png, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
