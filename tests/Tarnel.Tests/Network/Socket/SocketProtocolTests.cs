/*
 * Checks the socket layer above the codec without a network, with FakeSocket in place of a
 * connection. The first tests cover both directions of translation: request objects to a code and
 * parameter map, and incoming codes and maps to typed events through FactoryEvent. The later ones
 * install the fake through NetworkHarness, which makes it the socket behind ModuleHandler.Socket,
 * and follow requests and replies through listeners, add-ons and plug-in processes. Deliver plays
 * the part of the server, and Sent shows what would have gone out.
 */
using System.Numerics;
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Network.Socket;

[Collection("Engine")]
public sealed class SocketProtocolTests : EngineTestBase
{

    /// <summary>
    /// Each row gives a request, its wire code and the map it must produce. The numbers are the
    /// protocol shared with the server, so a changed code or key here means that both ends have to
    /// change. RaiseRequest is the odd one out: its map goes out as it is, with no wrapper under
    /// parameter 1.
    /// </summary>
    public static TheoryData<IRequestBase, byte, Dictionary<byte, object?>> Requests()
    {
        var data = new Dictionary<byte, object?> { [13] = "Ball", [0] = new Vector3(1, 2, 3) };
        return new()
        {
            { new LoginRequest("ann", "s3cret"), 1, new() { [1] = new Dictionary<string, object?> { ["userName"] = "ann", ["password"] = "s3cret" } } },
            { new JoinRoomRequest(5), 3, new() { [1] = new Dictionary<string, object?> { ["roomId"] = 5 } } },
            { new LogoutRequest(), 10, new() { [1] = new Dictionary<string, object?>() } },
            { new PluginRequest("requestShop", new() { ["item"] = 4 }), 0,
                new() { [1] = new Dictionary<string, object?> { ["type"] = "requestShop", ["data"] = new Dictionary<string, object?> { ["item"] = 4 } } } },
            { new RaiseRequest(new() { [7] = "hi" }), 13, new() { [7] = "hi" } },
            { new SyncInsertRequest("id-1", data), 97, new() { [0] = 0, [1] = data, [2] = "id-1" } },
            { new SyncRemoveRequest(9, new()), 98, new() { [0] = 9, [1] = new Dictionary<byte, object?>() } },
            { new SyncValueRequest(9, data), 99, new() { [0] = 9, [1] = data } },
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_give_their_code_and_parameter_map_and_survive_the_wire(IRequestBase request, byte code, Dictionary<byte, object?> expected)
    {
        Assert.Equal(code, request.Code);
        var parameters = request.ToParameters();
        Assert.Equal(Normalise(expected), Normalise(parameters));

        // The same request also goes through the codec. Decoding can change the container types,
        // so the maps are compared as text from Normalise and not as objects.
        var frame = ParameterMapCodec.EncodeFrame(SocketMessageKind.Request, request.Code, parameters);
        var decoded = ParameterMapCodec.DecodePayload(frame.AsSpan(ParameterMapCodec.HeaderBytes));
        Assert.Equal(SocketMessageKind.Request, decoded.Kind);
        Assert.Equal(code, decoded.Code);
        Assert.Equal(Normalise(expected), Normalise(decoded.Parameters));
    }

    [Fact]
    public void A_login_request_as_text_masks_the_password()
    {
        var text = new LoginRequest("ann", "s3cret").ToString();
        Assert.Contains("ann", text);
        Assert.DoesNotContain("s3cret", text);
        Assert.Contains(ParameterMapText.Mask, text);
        // Masking also has to reach keys in nested maps, such as the access token inside "d".
        Assert.DoesNotContain("tok-9", ParameterMapText.Describe(new Dictionary<string, object?> { ["d"] = new Dictionary<string, object?> { ["accessToken"] = "tok-9" } }));
    }

    [Fact]
    public void The_factory_builds_events_from_codes()
    {
        var socket = new FakeSocket();

        // The status follows from "e": any error text makes the event a failure. There is no "d"
        // here, so Data is null.
        var deleted = socket.FactoryEvent(5, new() { [1] = new Dictionary<string, object?> { ["e"] = "no such room", ["n"] = "onRoom" } });
        Assert.IsType<EventBase>(deleted);
        Assert.Equal("DeleteRoom", deleted.EventType);
        Assert.False(deleted.Status);
        Assert.Equal("no such room", deleted.Error);
        Assert.Equal("onRoom", deleted.PluginName);
        Assert.Null(deleted.Data);

        // For a raised event the key inside the map replaces the wire code: 13 arrives, but Code
        // is 7. The int 3 in its data comes out as the long 3L, so code that reads event data
        // can't expect the type that was sent.
        var raised = socket.FactoryEvent(13, new() { [7] = new Dictionary<string, object?> { ["score"] = 3 } });
        Assert.IsType<RaiseEvent>(raised);
        Assert.Equal(7, raised.Code);
        Assert.Equal("Raise", raised.EventType);
        Assert.True(raised.Status);
        Assert.Equal(3L, raised.Data!["score"]);

        // A sync event takes its id from parameter 0 and its values from parameter 1. Data holds
        // the same values under the id as text, here "42", while networkData keeps the byte keys.
        var value = socket.FactoryEvent(99, new() { [0] = 42, [1] = new Dictionary<byte, object?> { [0] = Vector3.One } });
        var sync = Assert.IsType<SyncValueEvent>(value);
        Assert.Equal("Sync", value.EventType);
        Assert.Equal(new[] { "42" }, value.Data!.Keys);
        Assert.Equal(42, sync.networkId);
        Assert.Equal(Vector3.One, sync.networkData![0]);

        // Parameter 2 becomes the identifier, which ties the reply to the object that asked for an
        // id. A null parameter 1 is allowed and leaves networkData null.
        var insert = Assert.IsType<SyncInsertEvent>(socket.FactoryEvent(97, new() { [0] = 3, [1] = null, [2] = "abc" }, isResponse: true));
        Assert.True(insert.IsResponse);
        Assert.Equal("abc", insert.identifier);
        Assert.Null(insert.networkData);

        // No parameter 1: a success without data.
        var joined = socket.FactoryEvent(3, new() { [2] = "x" }, isResponse: true);
        Assert.Equal("JoinRoom", joined.EventType);
        Assert.True(joined.Status);
        Assert.Equal("", joined.Error);
        Assert.Null(joined.Data);

        // A "d" that is not a map gives no data.
        Assert.Null(socket.FactoryEvent(1, new() { [1] = new Dictionary<string, object?> { ["d"] = 5 } }).Data);
    }

    [Theory]
    [InlineData((byte)13)]
    [InlineData((byte)97)]
    [InlineData((byte)99)]
    [InlineData((byte)4)]
    public void An_event_with_an_empty_map_is_a_plain_event_without_data(byte code)
    {
        var socket = new FakeSocket();
        // Codes 13, 97 and 99 normally build their own event types from the parameters. With a
        // null or empty map there is nothing to build from, so each falls back to EventBase, keeps
        // its wire code and counts as a success. IsType checks the exact type, so a derived event
        // would fail here.
        foreach (var parameters in new[] { null, new Dictionary<byte, object?>() })
        {
            var e = socket.FactoryEvent(code, parameters);
            Assert.IsType<EventBase>(e);
            Assert.Equal(code, e.Code);
            Assert.True(e.Status);
            Assert.Null(e.Data);
        }
    }

    [Fact]
    public void Listeners_hear_an_event_before_the_plug_ins_which_run_in_order()
    {
        var socket = new FakeSocket();
        var heard = new List<string>();
        var first = new RecordingAddOn("first", heard);
        var second = new RecordingAddOn("second", heard);
        socket.AddPlugin(first);
        socket.AddPlugin(second);
        // Adding the same add-on again must have no effect: "first" shows up once per step in the
        // expected list.
        socket.AddPlugin(first);
        socket.AddListener((type, _) => heard.Add("listener:" + type));

        socket.Connect();
        socket.Deliver(1, null, isResponse: true);
        socket.Disconnect();
        // This add-on was not added, so removing it must do nothing; an "absent:end" entry would
        // fail the comparison below. The expected list also shows that add-ons end in the order
        // they were added, not in reverse.
        socket.RemovePlugin(new RecordingAddOn("absent", heard));

        Assert.Equal(new[] { "first:begin", "second:begin", "listener:Login", "first:Login", "second:Login", "first:end", "second:end" }, heard);
    }

    [Fact]
    public void A_plug_in_process_completes_on_its_own_reply_only()
    {
        var socket = new FakeSocket { Connected = true };
        using var net = new NetworkHarness(socket);
        var results = new List<(bool Status, string Message, ShopItem? Data)>();
        // Push puts "request" before the plug-in name to form the type, and the process then waits
        // for a reply named "on" plus the same name. The fake is already connected, so the request
        // goes straight to Sent instead of waiting in the queue.
        var process = new ShopProcess(new() { ["item"] = 4 }, (s, m, d) => results.Add((s, m, d)));
        bool destroyed = false;
        process.onDestroy = () => destroyed = true;

        process.Push();
        var sent = Assert.IsType<PluginRequest>(Assert.Single(socket.Sent));
        Assert.Equal("requestShop", sent.type);
        Assert.Equal(4, sent.data["item"]);

        // A reply has to match in both event type and plug-in name. The first one has the right
        // code but names another plug-in; the second has the right name but comes with the login
        // code.
        socket.Deliver(0, Envelope("onBank", new() { ["name"] = "other" }), true);
        socket.Deliver(1, Envelope("onShop", new() { ["name"] = "wrong type" }), true);
        Assert.Empty(results);
        Assert.False(destroyed);

        socket.Deliver(0, Envelope("onShop", new() { ["name"] = "hat" }), true);
        // The process finished with the reply before this one and no longer listens, so "again"
        // must not add a second result.
        socket.Deliver(0, Envelope("onShop", new() { ["name"] = "again" }), true);
        var (status, message, data) = Assert.Single(results);
        Assert.True(status);
        Assert.Equal("", message);
        Assert.Equal("hat", data!.name);
        Assert.True(destroyed);
    }

    [Fact]
    public void A_failed_plug_in_reply_gives_its_error_and_no_data()
    {
        var socket = new FakeSocket { Connected = true };
        using var net = new NetworkHarness(socket);
        var results = new List<(bool, string, ShopItem?)>();
        new ShopProcess(null, (s, m, d) => results.Add((s, m, d))).Push();

        // The reply carries data next to its error. The process must still hand over null, so a
        // callback can't mistake it for a good result.
        socket.Deliver(0, new() { [1] = new Dictionary<string, object?> { ["e"] = "sold out", ["n"] = "onShop", ["d"] = new Dictionary<string, object?> { ["name"] = "hat" } } }, true);

        Assert.Equal((false, "sold out", (ShopItem?)null), Assert.Single(results));
    }

    [Fact]
    public void The_project_socket_is_pumped_once_a_frame()
    {
        var socket = new FakeSocket();
        using var net = new NetworkHarness(socket);
        net.Frames(3);
        Assert.Equal(3, socket.Updates);
        Assert.Same(socket, ModuleHandler.Socket.Socket);
    }

    [Fact]
    public void Without_a_project_socket_every_operation_does_nothing()
    {
        using var net = new NetworkHarness(null);
        var handler = ModuleHandler.Socket;
        Assert.Null(handler.Socket);
        // With no socket installed, the request is dropped and not queued, which is why
        // PendingCount is still 0 at the end.
        handler.Request(new TNSocketRequest(new LogoutRequest()));
        handler.Connect();
        handler.OnUpdate();
        Assert.False(handler.IsConnected);
        Assert.Equal(0, handler.PendingCount);
    }

    private static Dictionary<byte, object?> Envelope(string plugin, Dictionary<string, object?> data) =>
        new() { [1] = new Dictionary<string, object?> { ["e"] = "", ["n"] = plugin, ["d"] = data } };

    // Maps compared by content whatever their key types; arrays and lists compared element by element.
    private static string Normalise(object? value) => ParameterMapText.Describe(value);

    public sealed class ShopItem
    {
        /// <summary>
        /// The name must match the "name" key of the reply map, since that is where the value comes
        /// from.
        /// </summary>
        public string name = "";
    }

    private sealed class ShopProcess : SocketProcessBase<ShopItem, ShopItem>
    {
        public ShopProcess(Dictionary<string, object?>? data, Action<bool, string, ShopItem?> callback) : base(data, callback) { }

        /// <summary>
        /// Must equal the EventType that the factory gives to code 0, or the process would ignore
        /// its own reply.
        /// </summary>
        public override string EventType => "Plugin";

        public override string PluginName => "Shop";
    }

    private sealed class RecordingAddOn : ISocketAddOn
    {
        private readonly string _name;
        /// <summary>
        /// Shared by the add-ons and the listener of one test, so the order of calls between them
        /// shows in a single list.
        /// </summary>
        private readonly List<string> _heard;

        public RecordingAddOn(string name, List<string> heard)
        {
            _name = name;
            _heard = heard;
        }

        public bool Initialized { get; private set; }

        public void InitSocket(ISocket socket) { }

        public void Begin()
        {
            Initialized = true;
            _heard.Add(_name + ":begin");
        }

        public void ProcessMessage(string type, ISocketResponse response) => _heard.Add(_name + ":" + type);

        public void End()
        {
            Initialized = false;
            _heard.Add(_name + ":end");
        }
    }
}
