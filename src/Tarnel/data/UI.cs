using SharpCompress.Compressors.LZMA;

namespace Tarnel;

/// <summary>
/// The LZMA container: 5 property bytes, the payload length as 8 little-endian bytes, then the raw LZMA1 stream.
/// </summary>
public static class UI
{
    public const int MinLevel = 0;
    public const int MaxLevel = 27;

    /// <summary>Largest payload a container may declare or produce.</summary>
    public const long MaxPayloadLength = 256L * 1024 * 1024;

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

    public static void DecompressMemoryStream(Stream inStream, Stream outStream)
    {
        var props = new byte[5];
        if (inStream.ReadAtLeast(props, 5, throwOnEndOfStream: false) < 5)
            throw new InvalidDataException("input .lzma is too short");
        if (props[0] >= 9 * 5 * 5) throw new InvalidDataException($"Invalid LZMA properties byte 0x{props[0]:X2}.");

        ulong length = 0;
        for (var i = 0; i < 8; i++)
        {
            var b = inStream.ReadByte();
            if (b < 0) throw new InvalidDataException("Can't Read 1");
            length |= (ulong)(byte)b << (8 * i);
        }
        var known = length != UnknownLength;
        if (known && length > MaxPayloadLength)
            throw new InvalidDataException($"LZMA payload length {length} exceeds the limit of {MaxPayloadLength} bytes.");

        // Never allocate what the header asks for: a dictionary larger than the payload is never used.
        var dictionary = BitConverter.ToUInt32(props, 1);
        var bound = known ? Math.Max((ulong)length, 4096UL) : MaxDecoderDictionary;
        var used = (uint)Math.Min(Math.Min(dictionary, bound), MaxDecoderDictionary);
        BitConverter.TryWriteBytes(props.AsSpan(1, 4), Math.Max(used, 4096u));

        var compressedSize = inStream.CanSeek ? inStream.Length - inStream.Position : -1;
        using (var lz = LzmaStream.Create(props, inStream, known ? -1 : compressedSize, known ? (long)length : -1, leaveOpen: true))
        {
            var buffer = new byte[known ? (int)Math.Min(length, 81920UL) : 81920];
            long total = 0;
            while (!known || (ulong)total < length)
            {
                var want = known ? (int)Math.Min((ulong)buffer.Length, length - (ulong)total) : buffer.Length;
                if (want == 0) break;
                var n = lz.Read(buffer, 0, want);
                if (n <= 0)
                {
                    if (known) throw new InvalidDataException($"LZMA data ends after {total} of {length} bytes.");
                    break;
                }
                total += n;
                if (total > MaxPayloadLength)
                    throw new InvalidDataException($"LZMA payload exceeds the limit of {MaxPayloadLength} bytes.");
                outStream.Write(buffer, 0, n);
            }
        }
        outStream.Position = 0;
    }
}
