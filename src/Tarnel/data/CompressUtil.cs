using System.IO.Compression;

namespace Tarnel;

/// <summary>Turns objects into compressed blobs (binary object stream, then none, gzip or the LZMA container) and back.</summary>
public static class CompressUtil
{
    public static byte[]? CompressObject(object? obj, CompressType type, int compressLevel)
    {
        if (obj == null) return null;
        return CompressByteArray(NrbfWriter.Serialize(obj), type, compressLevel);
    }

    public static byte[] CompressByteArray(byte[] targetData, CompressType type, int compressLevel) => type switch
    {
        CompressType.SevenZip => Compress7Zip(targetData, compressLevel),
        CompressType.Gzip => CompressGzip(targetData, compressLevel),
        _ => targetData,
    };

    public static byte[] Compress7Zip(byte[] inBytes, int compressLevel)
    {
        using var input = new MemoryStream(inBytes, 0, inBytes.Length, writable: false, publiclyVisible: true);
        using var output = new MemoryStream(inBytes.Length / 2 + 64);
        UI.CompressMemoryStream(input, output, compressLevel);
        return output.ToArray();
    }

    /// <summary>One gzip member with the default deflate settings; the level is not used.</summary>
    public static byte[] CompressGzip(byte[] raw, int compressLevel)
    {
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionMode.Compress, leaveOpen: true)) gz.Write(raw, 0, raw.Length);
        return output.ToArray();
    }

    /// <summary>The payload, or null (logged) when the blob cannot be decoded.</summary>
    public static byte[]? DecompressByteArray(byte[] sourceData, CompressType type) =>
        DecompressByteArray(sourceData, type, UI.DefaultMaxPayloadLength);

    /// <summary>The payload, or null (logged) when the blob cannot be decoded or its payload exceeds <paramref name="maxPayload"/> bytes.</summary>
    public static byte[]? DecompressByteArray(byte[] sourceData, CompressType type, long maxPayload)
    {
        try
        {
            return type switch
            {
                CompressType.Gzip => DecompressGzip(sourceData, maxPayload),
                CompressType.SevenZip => Decompress7Zip(sourceData, maxPayload),
                _ => sourceData,
            };
        }
        catch (Exception e)
        {
            Log.Error("Use another compresion: \"Error with decompressed:" + e.Message + "\"");
            return null;
        }
    }

    public static byte[] Decompress7Zip(byte[] inBytes) => Decompress7Zip(inBytes, UI.DefaultMaxPayloadLength);

    public static byte[] Decompress7Zip(byte[] inBytes, long maxPayload) => UI.Decompress(inBytes, maxPayload);

    public static byte[] DecompressGzip(byte[] gzip) => DecompressGzip(gzip, UI.DefaultMaxPayloadLength);

    /// <summary>
    /// The payload of one gzip member. A member cut short (no trailer with the payload's CRC-32 and length) is
    /// damaged data, though the inflater hands out what it decoded.
    /// </summary>
    public static byte[] DecompressGzip(byte[] gzip, long maxPayload)
    {
        using var input = new MemoryStream(gzip, writable: false);
        using var gz = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + n > maxPayload)
                throw new InvalidDataException($"gzip payload exceeds the limit of {maxPayload} bytes.");
            output.Write(buffer, 0, n);
        }
        var payload = output.GetBuffer().AsSpan(0, (int)output.Length);
        Span<byte> trailer = stackalloc byte[8];
        BitConverter.TryWriteBytes(trailer, Crc32(payload));
        BitConverter.TryWriteBytes(trailer[4..], (uint)payload.Length);
        // The trailer follows the deflate data; 10 bytes of header come first at the least.
        if (gzip.Length < 18 || gzip.AsSpan(10).IndexOf(trailer) < 0)
            throw new InvalidDataException("gzip data ends before its trailer: the blob is cut short or damaged.");
        return output.Length == output.Capacity ? output.GetBuffer() : output.ToArray();
    }

    private static uint[]? _crcTable;

    /// <summary>CRC-32 of gzip (polynomial 0xEDB88320, reflected).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        var table = _crcTable ??= BuildCrcTable();
        var crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    /// <summary>Decodes the blob and maps the root of its object stream onto <typeparamref name="T"/>; null when the blob cannot be decoded.</summary>
    public static T? DecompressObject<T>(byte[] sourceData, CompressType type) where T : class =>
        DecompressObject<T>(sourceData, type, UI.DefaultMaxPayloadLength);

    public static T? DecompressObject<T>(byte[] sourceData, CompressType type, long maxPayload) where T : class
    {
        var bytes = DecompressByteArray(sourceData, type, maxPayload);
        if (bytes == null) return null;
        using var ms = new MemoryStream(bytes, writable: false);
        return (T?)NrbfObjectReader.Decode(ms, typeof(T));
    }
}
