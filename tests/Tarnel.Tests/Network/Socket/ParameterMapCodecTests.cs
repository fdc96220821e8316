/*
 * Checks ParameterMapCodec by sending parameter maps through it and back, and by handing it broken
 * bytes. Round trips go through the Decode helper, which skips the frame header because
 * DecodePayload starts at the message kind. The refusal tests also fix which exception means what:
 * ArgumentException for a map that may not be encoded, InvalidDataException for bytes that break
 * the format or the size limit, and EndOfStreamException for a stream that stops inside a frame.
 */
using System.Numerics;

namespace Tarnel.Tests.Network.Socket;

public sealed class ParameterMapCodecTests
{
    [Fact]
    public void Every_value_kind_comes_back_with_its_type()
    {
        var map = new Dictionary<byte, object?>
        {
            [0] = null, [1] = true, [2] = (byte)7, [3] = (short)-3, [4] = 42, [5] = 1L << 40, [6] = 1.5f, [7] = 2.25,
            [8] = "é text", [9] = new byte[] { 1, 2 }, [10] = new Vector2(1, 2), [11] = new Vector3(1, 2, 3),
            [12] = new Quaternion(0, 0, 0.6f, 0.8f),
            [13] = new Dictionary<int, Dictionary<byte, object?>> { [2] = new() { [0] = Vector3.UnitY } },
            [14] = new Dictionary<string, object?> { ["k"] = new List<object?> { 1, "two" } },
        };

        var back = Decode(ParameterMapCodec.EncodeFrame(SocketMessageKind.Event, 99, map)).Parameters;

        Assert.Equal(map.Keys, back.Keys);
        // Keys 9, 13 and 14 are checked on their own below. The byte array is compared by content,
        // and the other two hold containers that come back as a more general type: the inner maps
        // of key 13 as plain object values, and the list in key 14 as an object array.
        foreach (var key in new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12 }) Assert.Equal(map[key], back[key]);
        Assert.Equal(new byte[] { 1, 2 }, back[9]);
        var children = Assert.IsType<Dictionary<int, object?>>(back[13]);
        Assert.Equal(Vector3.UnitY, Assert.IsType<Dictionary<byte, object?>>(children[2])[0]);
        var list = Assert.IsType<object?[]>(Assert.IsType<Dictionary<string, object?>>(back[14])["k"]);
        Assert.Equal(new object?[] { 1, "two" }, list);
    }

    /// <summary>
    /// Each payload starts with the kind and the code, followed by the parameters. The two bad
    /// counts need separate checks: FF FF FF 7F claims 2,147,483,647 entries with no data behind
    /// it, while FF FF FF FF reads as -1 and would pass a test for "too large" alone.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "too short", new byte[] { 2, 1 } },
        { "unknown kind", new byte[] { 9, 1, 14, 0, 0, 0, 0 } },
        { "unknown tag", new byte[] { 2, 1, 14, 1, 0, 0, 0, 5, 200 } },
        { "parameters not a byte map", new byte[] { 2, 1, 5, 1, 0, 0, 0 } },
        { "count beyond the data", new byte[] { 2, 1, 14, 0xFF, 0xFF, 0xFF, 0x7F } },
        { "negative count", new byte[] { 2, 1, 14, 0xFF, 0xFF, 0xFF, 0xFF } },
        { "text beyond the data", new byte[] { 2, 1, 14, 1, 0, 0, 0, 0, 9, 0, 0, 0, 0x10 } },
        { "invalid UTF-8", new byte[] { 2, 1, 14, 1, 0, 0, 0, 0, 9, 1, 0, 0, 0, 0xFF } },
        { "trailing bytes", new byte[] { 2, 1, 14, 0, 0, 0, 0, 0 } },
        { "value cut short", new byte[] { 2, 1, 14, 1, 0, 0, 0, 0, 12, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_payloads_are_refused(string why, byte[] payload)
    {
        Assert.NotNull(why);
        Assert.Throws<InvalidDataException>(() => ParameterMapCodec.DecodePayload(payload));
    }

    [Fact]
    public void Nesting_past_the_limit_is_refused_both_ways()
    {
        object? deep = null;
        // The loop runs MaxDepth + 2 times, so a limit of 3 would give five maps, one inside the
        // other, with null in the innermost.
        for (int i = 0; i <= ParameterMapCodec.MaxDepth + 1; i++) deep = new Dictionary<byte, object?> { [0] = deep };
        Assert.Throws<ArgumentException>(() => ParameterMapCodec.EncodeFrame(SocketMessageKind.Event, 1, (Dictionary<byte, object?>)deep!));

        // The same shape written by hand: each level a byte map with one entry under key 0.
        var payload = new List<byte> { 2, 1 };
        for (int i = 0; i <= ParameterMapCodec.MaxDepth + 1; i++) payload.AddRange(new byte[] { 14, 1, 0, 0, 0, 0 });
        // Each six-byte block ends with its key, so the next block is that key's value. This last
        // byte is the value of the innermost key and stands for null.
        payload.Add(0);
        Assert.Throws<InvalidDataException>(() => ParameterMapCodec.DecodePayload(payload.ToArray()));
    }

    [Theory]
    [InlineData(typeof(DateTime))]
    [InlineData(typeof(uint))]
    [InlineData(typeof(EventCode))]
    [InlineData(typeof(Dictionary<long, object?>))]
    public void Values_outside_the_set_cannot_be_sent(Type type)
    {
        // CreateInstance gives the default value, so the refusal depends on the type and not on
        // the content: even an empty map with long keys is rejected.
        var value = Activator.CreateInstance(type);
        Assert.Throws<ArgumentException>(() => ParameterMapCodec.EncodeFrame(SocketMessageKind.Request, 1, new Dictionary<byte, object?> { [1] = value }));
    }

    [Fact]
    public async Task A_frame_over_the_limit_is_refused_before_it_is_read()
    {
        Assert.Throws<ArgumentException>(() => ParameterMapCodec.EncodeFrame(SocketMessageKind.Request, 1,
            new Dictionary<byte, object?> { [1] = new byte[200] }, maxFrameBytes: 100));

        var frame = ParameterMapCodec.EncodeFrame(SocketMessageKind.Request, 1, new Dictionary<byte, object?> { [1] = new byte[200] });
        using var stream = new MemoryStream(frame);
        await Assert.ThrowsAsync<InvalidDataException>(() => ParameterMapCodec.ReadFrameAsync(stream, 100, CancellationToken.None));

        // The limit of 1000 is well above the frame size, so the missing last three bytes cause
        // the error and not the size check. A stream that ends before any byte of a frame gives
        // null instead, which RelayServer's read loop takes as a normal close.
        using var cut = new MemoryStream(frame[..^3]);
        await Assert.ThrowsAsync<EndOfStreamException>(() => ParameterMapCodec.ReadFrameAsync(cut, 1000, CancellationToken.None));
        using var empty = new MemoryStream();
        Assert.Null(await ParameterMapCodec.ReadFrameAsync(empty, 1000, CancellationToken.None));
    }

    private static SocketMessage Decode(byte[] frame) => ParameterMapCodec.DecodePayload(frame.AsSpan(ParameterMapCodec.HeaderBytes));
}
