/*
 * Runs TarnelTcpSocket against a RelayServer over real loopback connections, plain and TLS.
 * Requests go in through ModuleHandler.Socket, which queues them while there is no connection, and
 * the relay's record shows what arrived and in which order. Network work happens in the
 * background, so the tests call net.Pump to run frames until a condition holds and assert on its
 * result. Relays and harnesses are registered with Own and released when the test ends.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Network.Socket;

[Collection("Engine")]
public sealed class TcpSocketTests : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Goes backwards, so what was created last is released first: in most tests the harness
        // with its socket goes before the relay it talks to.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    /// <summary>
    /// Counts how often a connection is asked for and can hold the first attempt back. With Hold
    /// set, Connect only notes the call, so a test can look at the queue while the handler is still
    /// waiting.
    /// </summary>
    private sealed class CountingSocket : TarnelTcpSocket
    {
        public int ConnectCalls;
        public bool Hold;
        private bool _held;

        public CountingSocket(int port, Protocols protocol = Protocols.TCP) : base("127.0.0.1", port, protocol) { }

        public override void Connect()
        {
            ConnectCalls++;
            if (Hold) _held = true;
            else base.Connect();
        }

        /// <summary>Starts the connection a held <see cref="Connect"/> asked for.</summary>
        public void Release()
        {
            Hold = false;
            // Connects through the base class, so the release isn't counted as another call. If
            // nobody asked for a connection while it was held, only the flag is cleared.
            if (_held) base.Connect();
        }
    }

    [Fact]
    public void Three_requests_while_disconnected_connect_once_and_arrive_in_order()
    {
        var relay = Own(new RelayServer());
        // Without the hold, the connection could be up before the third request, and the checks on
        // PendingCount and IsRequestConnect would depend on timing.
        var socket = new CountingSocket(relay.Port) { Hold = true };
        var net = Own(new NetworkHarness(socket));
        var handler = ModuleHandler.Socket;

        handler.Request(new TNSocketRequest(new LoginRequest("ann", "pw")));
        handler.Request(new TNSocketRequest(new JoinRoomRequest(5)));
        // Frames that pass during the wait must not start a second connect; ConnectCalls is
        // checked for this further down.
        net.Frames(3);
        handler.Request(new TNSocketRequest(new LogoutRequest()));
        Assert.Equal(3, handler.PendingCount);
        Assert.True(handler.IsRequestConnect);
        socket.Release();

        Assert.True(net.Pump(() => relay.Received.Count == 3));
        Assert.Equal(1, socket.ConnectCalls);
        Assert.Equal(new byte[] { 1, 3, 10 }, relay.Received.Select(r => r.Message.Code));
        var join = (Dictionary<string, object?>)relay.Received[1].Message.Parameters[1]!;
        Assert.Equal(5, join["roomId"]);
        Assert.Equal(0, handler.PendingCount);
        Assert.False(handler.IsRequestConnect);
        Assert.True(handler.IsConnected);
    }

    [Fact]
    public void Responses_reach_the_listeners_on_the_main_thread_through_the_frame()
    {
        var relay = Own(new RelayServer());
        var net = Own(new NetworkHarness(new TarnelTcpSocket("127.0.0.1", relay.Port)));
        var heard = new List<(string Type, int Thread)>();
        ModuleHandler.Socket.onSocketResponse += (type, _) => heard.Add((type, Environment.CurrentManagedThreadId));

        ModuleHandler.Socket.Request(new TNSocketRequest(new JoinRoomRequest(2)));

        Assert.True(net.Pump(() => heard.Any(h => h.Type == "JoinRoom")));
        // The connected event comes first because the queued request goes out only once the
        // connection is up.
        Assert.Equal(new[] { SocketAbstract.EventConnected, "JoinRoom" }, heard.Select(h => h.Type));
        // The frames are pumped on the test's own thread, so it plays the main thread here. A
        // listener called straight from a background read would show another id.
        Assert.All(heard, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Thread));
    }

    [Fact]
    public void A_failed_connect_lets_a_later_request_connect_again_and_loses_nothing()
    {
        // Nothing listens on this port yet, so the first connect fails. The relay started later
        // takes the same port, which lets the same socket succeed on its second try.
        int port = FreePort();
        var socket = new CountingSocket(port);
        var net = Own(new NetworkHarness(socket));
        var types = new List<string>();
        ModuleHandler.Socket.onSocketResponse += (type, _) => types.Add(type);

        ModuleHandler.Socket.Request(new TNSocketRequest(new JoinRoomRequest(1)));
        Assert.True(net.Pump(() => types.Contains(SocketAbstract.EventConnectFailed)));
        // The flag has to drop after a failure, or the next request would go on waiting for a
        // connect that is already over. The failed request stays queued and is sent first, ahead
        // of the new one.
        Assert.False(ModuleHandler.Socket.IsRequestConnect);
        Assert.Equal(1, ModuleHandler.Socket.PendingCount);

        var relay = Own(new RelayServer(port));
        ModuleHandler.Socket.Request(new TNSocketRequest(new JoinRoomRequest(2)));
        Assert.True(net.Pump(() => relay.Received.Count == 2));
        Assert.Equal(2, socket.ConnectCalls);
        Assert.Equal(new[] { 1, 2 }, relay.Received.Select(r => (int)((Dictionary<string, object?>)r.Message.Parameters[1]!)["roomId"]!));
    }

    [Fact]
    public void A_lost_connection_is_reported_and_the_next_request_reconnects()
    {
        var relay = Own(new RelayServer());
        var socket = new CountingSocket(relay.Port);
        var net = Own(new NetworkHarness(socket));
        var types = new List<string>();
        ModuleHandler.Socket.onSocketResponse += (type, _) => types.Add(type);
        ModuleHandler.Socket.Request(new TNSocketRequest(new JoinRoomRequest(1)));
        // Waiting for the request also makes sure that the relay has registered the client, so
        // index 0 exists for SendRaw.
        Assert.True(net.Pump(() => relay.Received.Count == 1));

        // A frame claiming more than the limit: the client refuses it and drops the connection.
        var huge = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(huge, ParameterMapCodec.DefaultMaxFrameBytes + 1);
        relay.SendRaw(0, huge);
        Assert.True(net.Pump(() => types.Contains(SocketAbstract.EventDisconnected)));
        Assert.False(socket.IsConnected);

        ModuleHandler.Socket.Request(new TNSocketRequest(new JoinRoomRequest(2)));
        Assert.True(net.Pump(() => relay.Received.Count == 2));
        Assert.Equal(2, socket.ConnectCalls);
        // The relay keeps the dropped client in its list, so the reconnect makes it two.
        Assert.Equal(2, relay.ClientCount);
    }

    [Fact]
    public void A_request_with_a_value_outside_the_wire_set_is_logged_and_not_sent()
    {
        var relay = Own(new RelayServer());
        var net = Own(new NetworkHarness(new TarnelTcpSocket("127.0.0.1", relay.Port)));
        var log = new LogRecorder();

        // DateTime has no wire form, so the encoder rejects the whole request. The error must name
        // the value's type and the request, but must not show the token that travels in the same
        // map.
        ModuleHandler.Socket.Request(new TNSocketRequest(new PluginRequest("requestX", new() { ["when"] = DateTime.UnixEpoch, ["token"] = "tok-1" })));
        ModuleHandler.Socket.Request(new TNSocketRequest(new JoinRoomRequest(3)));

        // One bad request must not block the queue or close the connection: the join behind it is
        // the only message that arrives.
        Assert.True(net.Pump(() => relay.Received.Count == 1));
        Assert.Equal(3, relay.Received[0].Message.Code);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("DateTime") && m.Contains("PluginRequest"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("tok-1"));
    }

    [Fact]
    public void Tls_connects_to_a_server_whose_certificate_the_socket_pins()
    {
        using var cert = SelfSigned();
        var relay = Own(new RelayServer(certificate: cert));
        var socket = new TarnelTcpSocket("127.0.0.1", relay.Port, Protocols.WSS)
        {
            TargetHost = "relay.test",
            CertificateValidation = (_, presented, _, _) => presented != null && presented.GetCertHashString() == cert.GetCertHashString(),
        };
        var net = Own(new NetworkHarness(socket));
        var heard = new List<string>();
        ModuleHandler.Socket.onSocketResponse += (type, _) => heard.Add(type);

        ModuleHandler.Socket.Request(new TNSocketRequest(new LoginRequest("ann", "pw")));

        Assert.True(socket.IsSecure);
        Assert.True(net.Pump(() => heard.Contains("Login")));
        Assert.Equal("pw", ((Dictionary<string, object?>)relay.Received.Single().Message.Parameters[1]!)["password"]);
    }

    [Fact]
    public void Tls_refuses_a_certificate_the_system_does_not_trust()
    {
        using var cert = SelfSigned();
        var relay = Own(new RelayServer(certificate: cert));
        // No CertificateValidation is set, so the system's own check applies and the self-signed
        // certificate fails it.
        var socket = new TarnelTcpSocket("127.0.0.1", relay.Port, Protocols.HTTPS) { TargetHost = "relay.test" };
        var net = Own(new NetworkHarness(socket));
        var heard = new List<string>();
        ModuleHandler.Socket.onSocketResponse += (type, _) => heard.Add(type);

        ModuleHandler.Socket.Request(new TNSocketRequest(new LoginRequest("ann", "pw")));

        Assert.True(net.Pump(() => heard.Contains(SocketAbstract.EventConnectFailed)));
        // The login carries a password, so it must not leave before the certificate is accepted.
        // It stays in the queue, as after any failed connect.
        Assert.Empty(relay.Received);
        Assert.Equal(1, ModuleHandler.Socket.PendingCount);
    }

    [Fact]
    public void A_plug_in_process_gets_its_reply_from_the_server()
    {
        var relay = Own(new RelayServer());
        var net = Own(new NetworkHarness(new TarnelTcpSocket("127.0.0.1", relay.Port)));
        string? name = null;
        // A failed reply sets the name to "failed", so the wait below ends at once and the
        // assertion shows the reason. The relay turns "requestEcho" into "onEcho" and sends the
        // data back, which is how "hat" returns.
        new EchoProcess(new() { ["name"] = "hat" }, (ok, _, d) => name = ok ? d!["name"] as string : "failed").Push();

        Assert.True(net.Pump(() => name != null));
        Assert.Equal("hat", name);
    }

    [Fact]
    public void In_the_editor_ending_the_application_disconnects_and_closes_the_socket()
    {
        var relay = Own(new RelayServer());
        var socket = new TarnelTcpSocket("127.0.0.1", relay.Port);
        var net = Own(new NetworkHarness(socket, RuntimePlatform.Editor));
        // The logout is only there to open the connection; waiting for it to arrive proves that
        // the socket was up before Shutdown.
        ModuleHandler.Socket.Request(new TNSocketRequest(new LogoutRequest()));
        Assert.True(net.Pump(() => relay.Received.Count == 1));

        net.Host.Shutdown();

        Assert.False(socket.IsConnected);
    }

    private sealed class EchoProcess : SocketProcessBase<Dictionary<string, object?>, Dictionary<string, object?>>
    {
        public EchoProcess(Dictionary<string, object?> data, Action<bool, string, Dictionary<string, object?>?> callback) : base(data, callback) { }

        public override string EventType => "Plugin";

        public override string PluginName => "Echo";
    }

    /// <summary>
    /// Binds to port 0 to get a number from the system and releases it again, so a connect to it is
    /// refused until a relay starts there.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Makes a short-lived certificate for the name the tests set as TargetHost. The caller owns it
    /// and disposes it.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=relay.test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("relay.test");
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading it again gives a certificate that carries its own private key, so
        // it stays usable for the relay after key and cert are disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }
}
