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
    public static byte[]? DecompressByteArray(byte[] sourceData, CompressType type)
    {
        try
        {
            return type switch
            {
                CompressType.Gzip => DecompressGzip(sourceData),
                CompressType.SevenZip => Decompress7Zip(sourceData),
                _ => sourceData,
            };
        }
        catch (Exception e)
        {
            Log.Error("Use another compresion: \"Error with decompressed:" + e.Message + "\"");
            return null;
        }
    }

    public static byte[] Decompress7Zip(byte[] inBytes)
    {
        using var input = new MemoryStream(inBytes, writable: false);
        using var output = new MemoryStream();
        UI.DecompressMemoryStream(input, output);
        return output.ToArray();
    }

    public static byte[] DecompressGzip(byte[] gzip)
    {
        using var input = new MemoryStream(gzip, writable: false);
        using var gz = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > UI.MaxPayloadLength)
                throw new InvalidDataException($"gzip payload exceeds the limit of {UI.MaxPayloadLength} bytes.");
        }
        return output.ToArray();
    }

    /// <summary>Decodes the blob and maps the root of its object stream onto <typeparamref name="T"/>; null when the blob cannot be decoded.</summary>
    public static T? DecompressObject<T>(byte[] sourceData, CompressType type) where T : class
    {
        var bytes = DecompressByteArray(sourceData, type);
        if (bytes == null) return null;
        using var ms = new MemoryStream(bytes, writable: false);
        return (T?)NrbfObjectReader.Decode(ms, typeof(T));
    }
}
