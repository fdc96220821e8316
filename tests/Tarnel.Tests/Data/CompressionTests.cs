/*
 * Checks the LZMA container and gzip code in CompressUtil, by round trips, damaged input, size
 * limits and exchange with outside tools. The container has a 13-byte header: one properties byte,
 * four bytes of dictionary size and eight bytes of payload length, followed by the data.
 * Decompress7Zip throws on bad input, while DecompressByteArray turns the failure into null and a
 * logged error, which the tests read through the shared context. Tests that need xz, gzip or
 * python3 return early when the tool is not there.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Tarnel.Tests.Data;

[Collection("Engine")]
public sealed class CompressionTests : IDisposable
{
    private readonly DataTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Gives repeatable, well compressible ASCII digits. The argument counts numbers, not bytes:
    /// the remainders 10, 11 and 12 take two digits, so Sample(13) is 16 bytes long.
    /// </summary>
    private static byte[] Sample(int n) => Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, n).Select(i => (i * 7 % 13).ToString(CultureInfo.InvariantCulture))));

    /// <summary>
    /// The level is the power of two of the dictionary size: 10 gives 1024 and 16 gives 65536. Of
    /// 42 the low five bits are 10. In -1 all bits are set, so it reads as 31 and is clamped in the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(10, 1024u)]
    [InlineData(16, 65536u)]
    [InlineData(42, 1024u)] // only the low five bits count
    [InlineData(31, 1u << UI.MaxLevel)] // clamped to what the encoder accepts
    [InlineData(-1, 1u << UI.MaxLevel)]
    public void Container_header_holds_properties_dictionary_and_length(int level, uint dictionary)
    {
        var data = Sample(500);
        var blob = CompressUtil.Compress7Zip(data, level);
        Assert.Equal(0x5D, blob[0]);
        Assert.Equal(dictionary, BitConverter.ToUInt32(blob, 1));
        Assert.Equal((ulong)data.Length, BitConverter.ToUInt64(blob, 5));
        Assert.Equal(data, CompressUtil.Decompress7Zip(blob));
    }

    [Fact]
    public void Empty_payload_round_trips_with_zero_length()
    {
        var blob = CompressUtil.Compress7Zip([], 10);
        Assert.Equal(0UL, BitConverter.ToUInt64(blob, 5));
        Assert.Empty(CompressUtil.Decompress7Zip(blob));
    }

    /// <summary>
    /// Four bytes do not even cover the properties and dictionary size. Nine bytes do, but leave
    /// just four of the eight length bytes, which gives a different message.
    /// </summary>
    [Theory]
    [InlineData(4, "input .lzma is too short")]
    [InlineData(9, "Can't Read 1")]
    public void Short_headers_fail_with_their_messages(int length, string message)
    {
        var blob = new byte[length];
        blob[0] = 0x5D;
        var e = Assert.Throws<InvalidDataException>(() => CompressUtil.Decompress7Zip(blob));
        Assert.Equal(message, e.Message);

        // The same blob through the general entry point does not throw: it answers null and logs
        // one line that wraps the message.
        Assert.Null(CompressUtil.DecompressByteArray(blob, CompressType.SevenZip));
        Assert.Equal("Use another compresion: \"Error with decompressed:" + message + "\"", Assert.Single(_ctx.Lines(LogType.Error)));
    }

    [Fact]
    public void Stale_tail_after_the_container_is_ignored()
    {
        var data = Sample(300);
        var blob = CompressUtil.Compress7Zip(data, 10).Concat(Sample(100)).ToArray();
        // The length in the header tells the decoder where to stop, so the bytes behind the
        // container are not read as data.
        Assert.Equal(data, CompressUtil.Decompress7Zip(blob));
    }

    [Fact]
    public void Truncated_container_and_random_bytes_are_errors()
    {
        var blob = CompressUtil.Compress7Zip(Sample(3000), 10);
        Assert.ThrowsAny<Exception>(() => CompressUtil.Decompress7Zip(blob[..(blob.Length / 2)]));
        var random = new byte[200];
        new Random(5).NextBytes(random);
        // A valid properties byte lets the random data get past the first check. The fixed seed
        // makes the bytes the same in each run.
        random[0] = 0x5D;
        Assert.ThrowsAny<Exception>(() => CompressUtil.Decompress7Zip(random));
    }

    [Fact]
    public void Huge_declared_sizes_are_refused_without_allocating()
    {
        var blob = CompressUtil.Compress7Zip(Sample(100), 10);
        BitConverter.TryWriteBytes(blob.AsSpan(1, 4), uint.MaxValue); // 4 GiB dictionary: bounded by the payload
        Assert.Equal(Sample(100), CompressUtil.Decompress7Zip(blob));
        // Bytes 5 to 12 hold the payload length. long.MaxValue is used because a field with all
        // bits set means an unknown length, not a huge one.
        BitConverter.TryWriteBytes(blob.AsSpan(5, 8), long.MaxValue);
        var e = Assert.Throws<InvalidDataException>(() => CompressUtil.Decompress7Zip(blob));
        Assert.Contains("exceeds the limit", e.Message);
    }

    [Theory]
    [InlineData(3UL << 20, "can hold")] // under the limit, but three bytes cannot stand for 3 MiB
    [InlineData(20_000UL, "ends before")] // plausible for its size: decoding stops at the end of the input
    [InlineData(256UL << 20, "exceeds the limit")]
    public void Decoding_is_bounded_by_the_input_not_only_by_the_declared_length(ulong declared, string message)
    {
        // Thirteen header bytes and three of data. The message shows which check refuses the blob:
        // the fixed limit, the comparison of declared length with input size, or the decoder
        // running out of input.
        var blob = new byte[16];
        blob[0] = 0x5D;
        BitConverter.TryWriteBytes(blob.AsSpan(1, 4), 4096u);
        BitConverter.TryWriteBytes(blob.AsSpan(5, 8), declared);
        blob[14] = 0x41;
        blob[15] = 0x12;
        var e = Assert.Throws<InvalidDataException>(() => CompressUtil.Decompress7Zip(blob));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_container_cut_inside_its_data_is_damaged()
    {
        var blob = CompressUtil.Compress7Zip(Sample(3000), 10);
        // The header is whole and declares the full length, so the damage can be noticed only when
        // the data runs out.
        var e = Assert.Throws<InvalidDataException>(() => CompressUtil.Decompress7Zip(blob[..^3]));
        Assert.Contains("ends before", e.Message);
    }

    [Fact]
    public void Payload_above_the_bound_is_refused_unless_the_caller_allows_it()
    {
        // One byte over the default bound. Zeros pack into less than 4096 bytes, so it is the size
        // of the output that is refused, not that of the input.
        var zeros = new byte[(int)UI.DefaultMaxPayloadLength + 1];
        var blob = CompressUtil.Compress7Zip(zeros, 16);
        Assert.True(blob.Length < 4096);
        Assert.Contains("exceeds the limit", Assert.Throws<InvalidDataException>(() => CompressUtil.Decompress7Zip(blob)).Message);
        // The caller's own bound is inclusive: a payload of exactly that length is accepted.
        Assert.Equal(zeros.Length, CompressUtil.Decompress7Zip(blob, zeros.Length).Length);

        var gz = CompressUtil.CompressGzip(zeros, 0);
        Assert.Null(CompressUtil.DecompressByteArray(gz, CompressType.Gzip));
        Assert.Equal(zeros.Length, CompressUtil.DecompressByteArray(gz, CompressType.Gzip, zeros.Length)!.Length);
    }

    /// <summary>
    /// The gzip trailer is eight bytes long, so cutting 1 or 4 bytes damages it, cutting 8 removes
    /// it, and halving the blob loses compressed data as well.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(-2)] // half of it
    public void Truncated_gzip_is_damaged_data(int cut)
    {
        var blob = CompressUtil.CompressGzip(Sample(20_000), 0);
        // A positive cut is a number of bytes taken off the end; a negative one is a divisor, so
        // -2 keeps half.
        var shorter = blob[..(cut > 0 ? blob.Length - cut : blob.Length / -cut)];
        Assert.Null(CompressUtil.DecompressByteArray(shorter, CompressType.Gzip));
        var line = Assert.Single(_ctx.Lines(LogType.Error));
        Assert.StartsWith("Use another compresion: \"Error with decompressed:gzip data ends before its trailer", line);
        Assert.EndsWith("\"", line);
    }

    [Fact]
    public void Gzip_with_a_stale_tail_decodes()
    {
        var data = Sample(5000);
        var blob = CompressUtil.CompressGzip(data, 0).Concat(new byte[40]).ToArray();
        Assert.Equal(data, CompressUtil.DecompressGzip(blob));
    }

    /// <summary>
    /// An undefined type value is handled like None. The array itself is returned, not a copy, so
    /// caller and result share the same bytes.
    /// </summary>
    [Theory]
    [InlineData(CompressType.None)]
    [InlineData((CompressType)7)]
    public void None_returns_the_same_array(CompressType type)
    {
        var data = Sample(10);
        Assert.Same(data, CompressUtil.CompressByteArray(data, type, 10));
        Assert.Same(data, CompressUtil.DecompressByteArray(data, type));
    }

    [Fact]
    public void Gzip_round_trips()
    {
        var data = Sample(10_000);
        var blob = CompressUtil.CompressByteArray(data, CompressType.Gzip, 10);
        Assert.Equal(0x1F, blob[0]);
        Assert.Equal(data, CompressUtil.DecompressByteArray(blob, CompressType.Gzip));
    }

    /// <summary>
    /// The levels give dictionaries of 1 KiB, 64 KiB and 8 MiB, and a separate decoder has to
    /// accept each header.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(23)]
    public void Xz_decodes_our_containers(int level)
    {
        var data = Sample(20_000);
        var result = ExternalTool.Run("xz", "--format=lzma -dc", CompressUtil.Compress7Zip(data, level));
        if (result == null) return; // xz is not installed here
        // The tool's error output is passed as the message, so a failed run explains itself.
        Assert.True(result.Value.Code == 0, result.Value.Error);
        Assert.Equal(data, result.Value.Output);
    }

    [Fact]
    public void Gzip_tool_decodes_our_gzip()
    {
        var data = Sample(5000);
        var result = ExternalTool.Run("gzip", "-dc", CompressUtil.CompressGzip(data, 0));
        if (result == null) return;
        Assert.Equal(0, result.Value.Code);
        Assert.Equal(data, result.Value.Output);
    }

    [Fact]
    public void We_decode_lzma_written_by_xz_with_unknown_length()
    {
        var data = Sample(20_000);
        var result = ExternalTool.Run("xz", "--format=lzma -c", data);
        if (result == null) return;
        Assert.Equal(0, result.Value.Code);
        // xz writes all bits set where the length belongs, which means unknown. The decoder must
        // then find the end by the marker in the data instead of counting bytes.
        Assert.Equal(ulong.MaxValue, BitConverter.ToUInt64(result.Value.Output, 5));
        Assert.Equal(data, CompressUtil.Decompress7Zip(result.Value.Output));
    }

    [Fact]
    public void We_decode_lzma_written_by_python()
    {
        var data = Sample(8000);
        // FORMAT_ALONE is the same container format, written by another program and again with an
        // unknown length. Data goes through standard input and output, so no temporary files are
        // needed.
        var result = ExternalTool.Run("python3", "-c \"import sys,lzma; sys.stdout.buffer.write(lzma.compress(sys.stdin.buffer.read(), format=lzma.FORMAT_ALONE))\"", data);
        if (result == null || result.Value.Error.Contains("No module named", StringComparison.Ordinal)) return; // no python3 or no lzma module
        Assert.True(result.Value.Code == 0, result.Value.Error);
        Assert.Equal(ulong.MaxValue, BitConverter.ToUInt64(result.Value.Output, 5));
        Assert.Equal(data, CompressUtil.Decompress7Zip(result.Value.Output));
    }
}
