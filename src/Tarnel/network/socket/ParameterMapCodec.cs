/*
 * Turns parameter maps into length-prefixed frames and back. EncodeFrame writes the kind, the code
 * and the map through WriteMap and WriteValue, which call each other for nested values. In the
 * other direction ReadFrameAsync takes the prefix and the payload off the stream and hands the
 * payload to DecodePayload, where ReadValue recurses over the same tags with a shared position.
 * Writer and reader must agree on each tag's body, so change them together. Reads on one stream
 * must not overlap, since a frame takes several of them.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Text;

namespace Tarnel;

/// <summary>
/// The wire form of socket messages. A frame is a 4-byte little-endian payload length, then the payload:
/// kind (1 byte), code (1 byte), the parameter map as a tagged value. Values come from a fixed set of tags
/// (null, bool, byte, int16, int32, int64, float32, float64, UTF-8 text, bytes, 2D and 3D vectors, quaternion,
/// maps keyed by byte, int32 or text, arrays); numbers are little-endian. Nothing the peer sends names a type.
/// Frames over the size limit, nesting deeper than <see cref="MaxDepth"/> and unknown tags are refused.
/// </summary>
public static class ParameterMapCodec
{
    /// <summary>
    /// 1,048,576 bytes of payload; the 4-byte prefix is not counted.
    /// </summary>
    public const int DefaultMaxFrameBytes = 1 << 20;
    public const int MaxDepth = 32;
    public const int HeaderBytes = 4;

    /// <summary>
    /// These numbers are the wire format, shared by WriteValue and ReadValue; renumbering one
    /// breaks the exchange with a peer that uses the old numbers. A bool has no body, as its tag
    /// carries the value.
    /// </summary>
    private const byte TagNull = 0, TagFalse = 1, TagTrue = 2, TagByte = 3, TagInt16 = 4, TagInt32 = 5, TagInt64 = 6,
        TagFloat = 7, TagDouble = 8, TagString = 9, TagBytes = 10, TagVector2 = 11, TagVector3 = 12, TagQuaternion = 13,
        TagMapByte = 14, TagMapInt = 15, TagMapString = 16, TagArray = 17;

    /// <summary>
    /// Writes no byte order mark and throws on invalid text instead of substituting characters. The
    /// encoder's exception is an ArgumentException, which keeps to what EncodeFrame declares.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);

    /// <summary>The whole frame, length prefix included. Throws <see cref="ArgumentException"/> for a value outside the set or a frame over the limit.</summary>
    public static byte[] EncodeFrame(SocketMessageKind kind, byte code, IDictionary? parameters, int maxFrameBytes = DefaultMaxFrameBytes)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Utf8, leaveOpen: true))
        {
            w.Write(0); // length, filled in below
            w.Write((byte)kind);
            w.Write(code);
            // Null parameters still send a map, because DecodePayload requires one: kind, code,
            // tag 14 and a zero count make 7 payload bytes, an 11-byte frame.
            if (parameters == null) WriteMap(w, new Dictionary<byte, object?>(), 0);
            else WriteMap(w, parameters, 0);
        }
        var frame = ms.ToArray();
        int payload = frame.Length - HeaderBytes;
        if (payload > maxFrameBytes)
            throw new ArgumentException($"The message is {payload} bytes, over the limit of {maxFrameBytes} bytes.");
        // Replaces the placeholder now that the size is known; an 11-byte frame gets the length 7.
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload);
        return frame;
    }

    /// <summary>Decodes one payload (the frame without its length). Throws <see cref="InvalidDataException"/> when malformed.</summary>
    public static SocketMessage DecodePayload(ReadOnlySpan<byte> payload)
    {
        // The least that can follow is a kind, a code and one tag byte.
        if (payload.Length < 3) throw new InvalidDataException("The message is too short.");
        var kind = payload[0];
        if (kind > (byte)SocketMessageKind.Event) throw new InvalidDataException($"Unknown message kind {kind}.");
        var code = payload[1];
        int pos = 2;
        var value = ReadValue(payload, ref pos, 0);
        if (pos != payload.Length) throw new InvalidDataException("Extra bytes after the parameter map.");
        // Only tag 14 passes at the root; maps keyed by int32 or text are accepted only below it.
        if (value is not Dictionary<byte, object?> map) throw new InvalidDataException("The parameters are not a map keyed by byte.");
        return new SocketMessage((SocketMessageKind)kind, code, map);
    }

    /// <summary>Reads one frame; null at a clean end of stream before a frame starts.</summary>
    public static async Task<SocketMessage?> ReadFrameAsync(Stream stream, int maxFrameBytes, CancellationToken ct)
    {
        var header = new byte[HeaderBytes];
        if (!await ReadExactAsync(stream, header, ct).ConfigureAwait(false)) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        // Checked before the buffer is allocated, since the length comes from the peer. Zero
        // passes here, and DecodePayload then refuses the empty payload as too short.
        if (length < 0 || length > maxFrameBytes)
            throw new InvalidDataException($"A frame of {length} bytes is over the limit of {maxFrameBytes} bytes.");
        var payload = new byte[length];
        // False here means the stream ended right after the header, which is inside a frame and so
        // not a clean end.
        if (!await ReadExactAsync(stream, payload, ct).ConfigureAwait(false))
            throw new EndOfStreamException("The connection closed inside a frame.");
        return DecodePayload(payload);
    }

    /// <summary>
    /// One ReadAsync may return fewer bytes than asked for, so this loops until the buffer is full:
    /// 4 bytes may arrive as 3 and then 1. False means the stream ended before the first byte; an
    /// end after that throws. An empty buffer gives true without reading.
    /// </summary>
    private static async Task<bool> ReadExactAsync(Stream stream, byte[] buffer, CancellationToken ct)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), ct).ConfigureAwait(false);
            if (n == 0)
            {
                if (read == 0) return false;
                throw new EndOfStreamException("The connection closed inside a frame.");
            }
            read += n;
        }
        return true;
    }

    /// <summary>
    /// Writes a tag, then the body. Case order matters: a byte array is also an IList and would
    /// otherwise go out as separately tagged elements. Number types are matched exactly, so an enum
    /// or an unsigned int must be converted by the caller.
    /// </summary>
    private static void WriteValue(BinaryWriter w, object? value, int depth)
    {
        // The root is level 0, so level 32 passes and level 33 throws. This also ends the
        // recursion for a collection that contains itself.
        if (depth > MaxDepth) throw new ArgumentException($"Values nest deeper than {MaxDepth} levels.");
        switch (value)
        {
            case null: w.Write(TagNull); break;
            case bool b: w.Write(b ? TagTrue : TagFalse); break;
            case byte v: w.Write(TagByte); w.Write(v); break;
            case short v: w.Write(TagInt16); w.Write(v); break;
            case int v: w.Write(TagInt32); w.Write(v); break;
            case long v: w.Write(TagInt64); w.Write(v); break;
            case float v: w.Write(TagFloat); w.Write(v); break;
            case double v: w.Write(TagDouble); w.Write(v); break;
            case string s: w.Write(TagString); WriteText(w, s); break;
            case byte[] bytes: w.Write(TagBytes); w.Write(bytes.Length); w.Write(bytes); break;
            case Vector2 v: w.Write(TagVector2); w.Write(v.X); w.Write(v.Y); break;
            case Vector3 v: w.Write(TagVector3); w.Write(v.X); w.Write(v.Y); w.Write(v.Z); break;
            case Quaternion q: w.Write(TagQuaternion); w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); break;
            // The map stays on its own level and only its entries go one deeper, as in ReadValue.
            case IDictionary map: WriteMap(w, map, depth); break;
            case IList list:
                w.Write(TagArray);
                w.Write(list.Count);
                foreach (var item in list) WriteValue(w, item, depth + 1);
                break;
            default:
                throw new ArgumentException($"A value of type {value.GetType().Name} cannot be sent.");
        }
    }

    private static void WriteMap(BinaryWriter w, IDictionary map, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException($"Values nest deeper than {MaxDepth} levels.");
        var keyType = KeyType(map);
        byte tag = keyType == typeof(byte) ? TagMapByte
            : keyType == typeof(int) ? TagMapInt
            : keyType == typeof(string) ? TagMapString
            : throw new ArgumentException($"Maps keyed by {keyType?.Name ?? "mixed types"} cannot be sent.");
        w.Write(tag);
        w.Write(map.Count);
        foreach (DictionaryEntry entry in map)
        {
            switch (tag)
            {
                // Unboxing needs the exact type, which KeyType has settled for the whole map.
                case TagMapByte: w.Write((byte)entry.Key); break;
                case TagMapInt: w.Write((int)entry.Key); break;
                default: WriteText(w, (string)entry.Key); break;
            }
            WriteValue(w, entry.Value, depth + 1);
        }
    }

    // The declared key type of a generic dictionary, else the one type all keys share.
    private static Type? KeyType(IDictionary map)
    {
        var type = map.GetType();
        // The declared type is enough even without entries, so an empty text-keyed dictionary
        // still goes out as tag 16.
        if (type.IsGenericType && type.GetGenericArguments() is { Length: 2 } args && args[0] != typeof(object)) return args[0];
        Type? found = null;
        foreach (var key in map.Keys)
        {
            var t = key.GetType();
            if (found == null) found = t;
            else if (found != t) return null;
        }
        // An untyped map without keys counts as keyed by byte. Keys "a" and 1 together have
        // already returned null, which WriteMap reports as mixed types.
        return found ?? typeof(byte);
    }

    /// <summary>
    /// The count is of UTF-8 bytes, not characters: "é" is written as count 2 and two bytes.
    /// </summary>
    private static void WriteText(BinaryWriter w, string s)
    {
        var bytes = Utf8.GetBytes(s);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// Consumes exactly one value and leaves pos on the byte after it, so the next read continues
    /// there. A list comes back as an object array, whatever its element type was when sent.
    /// </summary>
    private static object? ReadValue(ReadOnlySpan<byte> data, ref int pos, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"Values nest deeper than {MaxDepth} levels.");
        byte tag = Take(data, ref pos, 1)[0];
        switch (tag)
        {
            case TagNull: return null;
            case TagFalse: return false;
            case TagTrue: return true;
            case TagByte: return Take(data, ref pos, 1)[0];
            case TagInt16: return BinaryPrimitives.ReadInt16LittleEndian(Take(data, ref pos, 2));
            case TagInt32: return BinaryPrimitives.ReadInt32LittleEndian(Take(data, ref pos, 4));
            case TagInt64: return BinaryPrimitives.ReadInt64LittleEndian(Take(data, ref pos, 8));
            case TagFloat: return BinaryPrimitives.ReadSingleLittleEndian(Take(data, ref pos, 4));
            case TagDouble: return BinaryPrimitives.ReadDoubleLittleEndian(Take(data, ref pos, 8));
            case TagString: return ReadText(data, ref pos);
            // ReadCount moves pos past the count before Take uses it, because pos is passed by
            // reference. ToArray copies the bytes out of the span.
            case TagBytes: return Take(data, ref pos, ReadCount(data, ref pos, 1)).ToArray();
            // Arguments are evaluated left to right, so X is read before Y, the order WriteValue
            // uses.
            case TagVector2: return new Vector2(ReadFloat(data, ref pos), ReadFloat(data, ref pos));
            case TagVector3: return new Vector3(ReadFloat(data, ref pos), ReadFloat(data, ref pos), ReadFloat(data, ref pos));
            case TagQuaternion:
                return new Quaternion(ReadFloat(data, ref pos), ReadFloat(data, ref pos), ReadFloat(data, ref pos), ReadFloat(data, ref pos));
            case TagMapByte:
            {
                // An entry takes at least 2 bytes: its key and its value's tag.
                int n = ReadCount(data, ref pos, 2);
                var map = new Dictionary<byte, object?>(n);
                for (int i = 0; i < n; i++)
                {
                    byte key = Take(data, ref pos, 1)[0];
                    // A repeated key overwrites the earlier value instead of throwing.
                    map[key] = ReadValue(data, ref pos, depth + 1);
                }
                return map;
            }
            case TagMapInt:
            {
                // An entry takes at least 5 bytes: a 4-byte key and a value tag.
                int n = ReadCount(data, ref pos, 5);
                var map = new Dictionary<int, object?>(n);
                for (int i = 0; i < n; i++)
                {
                    int key = BinaryPrimitives.ReadInt32LittleEndian(Take(data, ref pos, 4));
                    map[key] = ReadValue(data, ref pos, depth + 1);
                }
                return map;
            }
            case TagMapString:
            {
                // Also at least 5 bytes: a 4-byte text length, which may be zero, and a value tag.
                int n = ReadCount(data, ref pos, 5);
                var map = new Dictionary<string, object?>(n, StringComparer.Ordinal);
                for (int i = 0; i < n; i++)
                {
                    var key = ReadText(data, ref pos);
                    map[key] = ReadValue(data, ref pos, depth + 1);
                }
                return map;
            }
            case TagArray:
            {
                int n = ReadCount(data, ref pos, 1);
                var array = new object?[n];
                for (int i = 0; i < n; i++) array[i] = ReadValue(data, ref pos, depth + 1);
                return array;
            }
            default:
                throw new InvalidDataException($"Unknown value tag {tag}.");
        }
    }

    // A count can be no larger than what the remaining bytes can hold, so a forged count allocates nothing big.
    private static int ReadCount(ReadOnlySpan<byte> data, ref int pos, int minBytesEach)
    {
        int n = BinaryPrimitives.ReadInt32LittleEndian(Take(data, ref pos, 4));
        // Here pos is already past the count. With 10 bytes left, 3 int-keyed entries need 15 and
        // are refused, while 2 fit. The long product keeps a huge count from overflowing int.
        if (n < 0 || (long)n * minBytesEach > data.Length - pos)
            throw new InvalidDataException($"A count of {n} does not fit the message.");
        return n;
    }

    private static string ReadText(ReadOnlySpan<byte> data, ref int pos)
    {
        int n = ReadCount(data, ref pos, 1);
        // Decoder failures are translated so that malformed text surfaces as InvalidDataException,
        // like other malformed input.
        try { return Utf8.GetString(Take(data, ref pos, n)); }
        catch (DecoderFallbackException) { throw new InvalidDataException("A text is not valid UTF-8."); }
    }

    private static float ReadFloat(ReadOnlySpan<byte> data, ref int pos) => BinaryPrimitives.ReadSingleLittleEndian(Take(data, ref pos, 4));

    /// <summary>
    /// Reads go through this bounds check, and pos moves only once it has passed. Counts are small
    /// constants or already limited by ReadCount, so the sum cannot overflow. The slice is a view
    /// of the payload, not a copy.
    /// </summary>
    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, ref int pos, int count)
    {
        if (count < 0 || pos + count > data.Length) throw new InvalidDataException("The message ends inside a value.");
        var slice = data.Slice(pos, count);
        pos += count;
        return slice;
    }
}
