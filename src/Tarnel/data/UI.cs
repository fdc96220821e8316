using SharpCompress.Compressors.LZMA;

namespace Tarnel;

/// <summary>
/// The LZMA container: 5 property bytes, the payload length as 8 little-endian bytes, then the raw LZMA1 stream.
/// </summary>
public static class UI
{
    public const int MinLevel = 0;
    public const int MaxLevel = 27;

    /// <summary>Largest payload a container may declare or produce unless the caller names another bound.</summary>
    public const long DefaultMaxPayloadLength = 4L * 1024 * 1024;

    /// <summary>
    /// Most payload bytes one byte of LZMA data can stand for: a longest repeat match costs at least 14 range-coded
    /// decisions of about 0.022 bits each, some 7,100 bytes of output per input byte; no valid stream goes beyond.
    /// </summary>
    public const long MaxExpansion = 8192;

    /// <summary>Largest dictionary the decoder allocates for a stream of unknown length.</summary>
    public const int MaxDecoderDictionary = 64 * 1024 * 1024;

    private const int FastBytes = 255;
    private const ulong UnknownLength = ulong.MaxValue;

    /// <summary>The compression level actually used: the level's low five bits, clamped to what the encoder accepts.</summary>
    public static int ClampLevel(int level) => Math.Clamp(level & 31, MinLevel, MaxLevel);

    public static void CompressMemoryStream(Stream inStream, Stream outStream, int compressionLevel)
    {
        var level = ClampLevel(compressionLevel);
        var headerDictionary = 1 << level;
        ArraySegment<byte> input;
        if (inStream is MemoryStream ms && ms.TryGetBuffer(out var seg)) input = seg;
        else
        {
            var copy = new MemoryStream();
            if (inStream.CanSeek) inStream.Position = 0;
            inStream.CopyTo(copy);
            input = new ArraySegment<byte>(copy.GetBuffer(), 0, (int)copy.Length);
        }
        // Matches never reach further back than the input's start, so a dictionary covering the input
        // encodes exactly as the declared one and bounds the encoder's memory.
        var encoderDictionary = headerDictionary;
        var cover = (int)Math.Min(1L << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((ulong)Math.Max(input.Count, 1)));
        if (cover < encoderDictionary) encoderDictionary = Math.Max(cover, 1 << MinLevel);

        var start = outStream.Position;
        Span<byte> header = stackalloc byte[13];
        header.Clear();
        outStream.Write(header);
        using (var lz = LzmaStream.Create(new LzmaEncoderProperties(false, encoderDictionary, FastBytes), false, outStream))
        {
            var props = lz.Properties;
            header[0] = props[0];
            lz.Write(input.Array!, input.Offset, input.Count);
        }
        BitConverter.TryWriteBytes(header.Slice(1, 4), (uint)headerDictionary);
        BitConverter.TryWriteBytes(header.Slice(5, 8), (ulong)input.Count);
        outStream.Position = start;
        outStream.Write(header);
        outStream.Position = 0;
    }

    /// <summary>Reads a container from <paramref name="inStream"/>'s position and writes its payload to <paramref name="outStream"/>.</summary>
    public static void DecompressMemoryStream(Stream inStream, Stream outStream) =>
        DecompressMemoryStream(inStream, outStream, DefaultMaxPayloadLength);

    public static void DecompressMemoryStream(Stream inStream, Stream outStream, long maxPayload)
    {
        ArraySegment<byte> input;
        if (inStream is MemoryStream ms && ms.TryGetBuffer(out var seg))
        {
            var at = (int)ms.Position;
            input = seg.Slice(at);
            ms.Position = ms.Length;
        }
        else
        {
            var copy = new MemoryStream();
            inStream.CopyTo(copy);
            input = new ArraySegment<byte>(copy.GetBuffer(), 0, (int)copy.Length);
        }
        var payload = Decompress(input, maxPayload);
        outStream.Write(payload);
        outStream.Position = 0;
    }

    /// <summary>
    /// The payload of a container. Decoding stops at the end of <paramref name="input"/>; a declared length above
    /// <paramref name="maxPayload"/>, or above what the input's bytes can stand for, is refused before decoding.
    /// </summary>
    public static byte[] Decompress(ArraySegment<byte> input, long maxPayload)
    {
        if (input.Count < 5) throw new InvalidDataException("input .lzma is too short");
        var props = input.Slice(0, 5).ToArray();
        if (props[0] >= 9 * 5 * 5) throw new InvalidDataException($"Invalid LZMA properties byte 0x{props[0]:X2}.");
        if (input.Count < 13) throw new InvalidDataException("Can't Read 1");
        var length = BitConverter.ToUInt64(input.AsSpan(5, 8));
        var data = input.Slice(13);

        var known = length != UnknownLength;
        if (known && length > (ulong)maxPayload)
            throw new InvalidDataException($"LZMA payload length {length} exceeds the limit of {maxPayload} bytes.");
        if (known && length > (ulong)data.Count * MaxExpansion + 4096)
            throw new InvalidDataException($"LZMA payload length {length} exceeds what its {data.Count} bytes of data can hold.");

        // Never allocate what the header asks for: a dictionary larger than the payload is never used.
        var dictionary = BitConverter.ToUInt32(props, 1);
        var bound = known ? Math.Max(length, 4096UL) : (ulong)Math.Min(maxPayload, MaxDecoderDictionary);
        var used = (uint)Math.Min(Math.Min(dictionary, bound), MaxDecoderDictionary);
        BitConverter.TryWriteBytes(props.AsSpan(1, 4), Math.Max(used, 4096u));

        using var source = new EndCheckedStream(data);
        // With a known length the decoder stops there (bytes behind it are a stale tail); the stream bounds its reads.
        using var lz = LzmaStream.Create(props, source, known ? -1 : data.Count, known ? (long)length : -1, leaveOpen: true);
        if (known)
        {
            // Decoded straight into the result: no further copy.
            var result = new byte[length];
            var total = 0;
            while (total < result.Length)
            {
                var n = lz.Read(result, total, result.Length - total);
                if (n <= 0) throw new InvalidDataException($"LZMA data ends after {total} of {length} bytes.");
                total += n;
            }
            return result;
        }
        var output = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            var n = lz.Read(buffer, 0, buffer.Length);
            if (n <= 0) break;
            if (output.Length + n > maxPayload)
                throw new InvalidDataException($"LZMA payload exceeds the limit of {maxPayload} bytes.");
            output.Write(buffer, 0, n);
        }
        return output.Length == output.Capacity ? output.GetBuffer() : output.ToArray();
    }

    /// <summary>The LZMA data as the decoder reads it: reading past its end is damaged data, not zeros.</summary>
    private sealed class EndCheckedStream(ArraySegment<byte> data) : Stream
    {
        private int _position;

        public override int ReadByte()
        {
            if (_position >= data.Count) throw new InvalidDataException("LZMA data ends before its payload is complete.");
            return data[_position++];
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (count == 0) return 0;
            var n = Math.Min(count, data.Count - _position);
            if (n <= 0) throw new InvalidDataException("LZMA data ends before its payload is complete.");
            data.AsSpan(_position, n).CopyTo(buffer.AsSpan(offset, n));
            _position += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => data.Count;

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
