/*
 * Tests the log sink, from the single request that sends a record to the runtime component that
 * captures console lines. SyslogRequest first probes the server with RequestCheckConnect and then
 * sends; SysLogRuntime does this by itself once a HeadlessHost runs frames, and it registers for
 * log lines when the probe succeeds. A loopback TcpListener on a free port plays the server, and
 * for UDP sinks it still answers the probe while a UdpClient on the same port number takes the
 * records. Settings and debug mode are shared state, so they must be set before the host starts.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Engine;

namespace Tarnel.Tests.Diagnostics;

[Collection("Engine")]
public sealed class LogSinkTests : EngineTestBase
{
    private readonly TcpListener _tcp;
    private readonly int _port;

    public LogSinkTests()
    {
        // Needed for the tests that expect a probe; in a release build the capture stays idle, as
        // a test below shows.
        Application.IsDebugBuild = true;
        // Port 0 lets the system pick a free port, which can be read back only after Start.
        _tcp = new TcpListener(IPAddress.Loopback, 0);
        _tcp.Start();
        _port = ((IPEndPoint)_tcp.LocalEndpoint).Port;
    }

    protected override void Dispose(bool disposing)
    {
        _tcp.Stop();
        base.Dispose(disposing);
    }

    private static void UseSink(int port, Protocols protocol)
    {
        // Writes to the shared settings that the capture takes its server from, so tests call this
        // before they start a host and first touch SysLogRuntime.
        var sel = AppSetting.Instance.Selection;
        sel.urlLog = "127.0.0.1";
        sel.portLog = port;
        sel.logPrototol = protocol;
    }

    /// <summary>Reads framed messages from every connection (the probe's connection brings nothing).</summary>
    private byte[] ReadOneTcpMessage()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (!_tcp.Pending()) { Thread.Sleep(5); continue; }
            using var c = _tcp.AcceptTcpClient();
            using var s = c.GetStream();
            s.ReadTimeout = 5000;
            var ms = new MemoryStream();
            // CopyTo returns only when the sender closes the connection, so this relies on one
            // connection per record.
            s.CopyTo(ms);
            if (ms.Length > 0) return ms.ToArray();
        }
        throw new TimeoutException("no TCP message arrived");
    }

    [Fact]
    public void Tcp_sink_frames_each_record_with_its_exact_length()
    {
        var req = new SyslogRequest("127.0.0.1", _port, Protocols.TCP);
        bool? reported = null;
        req.RequestCheckConnect(ok => reported = ok);
        // The callback has already run when RequestCheckConnect returns, so no waiting is needed.
        Assert.True(reported);
        // 306 characters but 311 bytes in UTF-8, so lengths counted in characters and in bytes
        // differ for this text.
        var body = new string('x', 300) + " é ☃ 中";
        req.Send("", body, "", "Log");

        var bytes = ReadOneTcpMessage();
        var text = Encoding.UTF8.GetString(bytes);
        var headerEnd = text.IndexOf("\n\n", StringComparison.Ordinal);
        var header = text[..headerEnd].Split('\n');
        Assert.Equal("Content-Type: application/json; charset=utf-8", header[0]);
        Assert.StartsWith("Content-Length: ", header[1]);
        int length = int.Parse(header[1]["Content-Length: ".Length..], CultureInfo.InvariantCulture);
        // headerEnd counts characters while the payload starts at a byte position, so the header
        // with its blank line is converted to its byte count first.
        var payload = bytes.AsSpan(Encoding.UTF8.GetByteCount(text[..(headerEnd + 2)])).ToArray();
        Assert.Equal(length, payload.Length);
        using var doc = JsonDocument.Parse(payload);
        Assert.Equal(body, doc.RootElement.GetProperty("message").GetString());
    }

    [Fact]
    public void A_tcp_send_to_a_server_that_stops_answering_gives_up_like_the_probe()
    {
        // A listener that never accepts: the probe's connection fills its queue, later connects are not answered.
        var full = new TcpListener(IPAddress.Loopback, 0);
        full.Start(0);
        try
        {
            var req = new SyslogRequest("127.0.0.1", ((IPEndPoint)full.LocalEndpoint).Port, Protocols.TCP);
            // The callback is optional; the result can also be read from IsConnected.
            req.RequestCheckConnect(null);
            Assert.True(req.IsConnected);
            // Send runs on a thread of its own below, so the recorder has to listen to all
            // threads.
            var log = new Core.LogRecorder(allThreads: true);
            var sender = new Thread(() => req.Send("", "line", "", "Log")) { IsBackground = true };
            sender.Start();

            // If Send never gave up, the test would fail after 15 seconds instead of hanging, and
            // the background thread would not keep the process alive.
            Assert.True(sender.Join(TimeSpan.FromSeconds(15)));
            Assert.Single(log.Of(LogType.Exception));
        }
        finally { full.Stop(); }
    }

    [Fact]
    public void An_unresolvable_host_is_unreachable_even_with_a_local_server_on_its_port()
    {
        // Names under .invalid are reserved and never resolve. The port does have a listener on
        // this machine, so quietly falling back to the local address would wrongly report success.
        var req = new SyslogRequest("no-such-host.invalid", _port, Protocols.UDP);
        bool? reported = null;
        req.RequestCheckConnect(ok => reported = ok);
        Assert.Equal(IPAddress.Any, req.RemoteEndPoint.Address);
        Assert.False(reported);
        Assert.False(req.IsConnected);
    }

    [Fact]
    public void Record_keys_keep_their_order_and_message_is_trimmed()
    {
        // Blanks and line breaks go from both ends of message and trace, while the blank inside
        // "hello world" stays.
        var json = SysLogDetail.Instance.WithMessage("\n\n  hello world \n", " at X\n", "Warning").ToJson();
        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The names are compared as a sequence, so adding, removing or moving a key in the record
        // fails here.
        Assert.Equal(new[]
        {
            "runtimeId", "gitBranch", "gitCommit", "buildTime", "appName", "company", "identifier", "ipAddress",
            "sysLang", "internet", "platform", "engineVersion", "cloudProjectId", "environment", "tnAPIUrl",
            "tnSocketUrl", "tnLogUrl", "tnPublicKey", "tnCodeVersion", "tnVersion", "appVersion", "isDevelopment",
            "screenSize", "screenDpi", "targetFrameRate", "deviceName", "deviceModel", "deviceOS", "deviceId",
            "sinceStart", "sceneName", "logType", "message", "trace",
        }, keys);
        var r = doc.RootElement;
        Assert.Equal("hello world", r.GetProperty("message").GetString());
        Assert.Equal("at X", r.GetProperty("trace").GetString());
        Assert.Equal("Warning", r.GetProperty("logType").GetString());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", r.GetProperty("runtimeId").GetString());
        Assert.Equal(JsonValueKind.True, r.GetProperty("isDevelopment").ValueKind);
        Assert.Equal(JsonValueKind.Number, r.GetProperty("screenDpi").ValueKind);
        Assert.Equal("1080x1920", r.GetProperty("screenSize").GetString());
        Assert.Equal("127.0.0.1:25514 [UDP]", r.GetProperty("tnLogUrl").GetString());
    }

    /// <summary>
    /// Blocks until count datagrams have arrived; a gap of more than 5 seconds ends in a
    /// SocketException.
    /// </summary>
    private static List<string> Receive(UdpClient udp, int count)
    {
        var got = new List<string>();
        udp.Client.ReceiveTimeout = 5000;
        var any = new IPEndPoint(IPAddress.Any, 0);
        while (got.Count < count) got.Add(Encoding.UTF8.GetString(udp.Receive(ref any)));
        return got;
    }

    [Theory]
    [InlineData(Protocols.UDP)]
    [InlineData(Protocols.Rsyslog)]
    public void Console_lines_reach_a_udp_sink_once_it_was_found(Protocols protocol)
    {
        // TCP and UDP ports are separate, so this socket can use the number that _tcp already
        // holds: the probe reaches _tcp and the records arrive here.
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, _port));
        UseSink(_port, protocol);
        var host = new HeadlessHost().Start();
        ModuleHandler.Thread.QueueOnMainThread(() => { }); // the main-thread queue exists
        Singleton<SysLogRuntime>.Instance.Load();
        Debug.Log("early line"); // before the probe's answer is handled: kept and sent once the sink is known
        // The probe's answer is handled while frames run; before that the capture is not
        // registered.
        host.RunFrames(2);
        Assert.True(Singleton<SysLogRuntime>.Instance.isRegisterd);

        Debug.LogWarning("first line");
        // Other lines may arrive between the two, so it reads until "first line" shows up; the
        // kept early line must still be the very first datagram.
        var all = new List<string>();
        while (all.Count == 0 || !all[^1].Contains("first line")) all.AddRange(Receive(udp, 1));
        Assert.Contains("early line", all[0]);
        var datagram = all[^1];
        string json = datagram;
        // Rsyslog puts a text prefix before the JSON, which is checked and cut off; a plain UDP
        // datagram is JSON from its first byte.
        if (protocol == Protocols.Rsyslog)
        {
            // Device, product name twice and environment, each without blanks, followed by the
            // level of the line.
            var prefix = SysLogDetail.Instance.deviceName.Replace(" ", "") + " " + Application.ProductName.Replace(" ", "") + " "
                + Application.ProductName.Replace(" ", "") + " " + AppSetting.EnvironmentName.Replace(" ", "") + ".Warning ";
            Assert.StartsWith(prefix, datagram);
            json = datagram[prefix.Length..];
        }
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("first line", doc.RootElement.GetProperty("message").GetString());
        Assert.Equal("Warning", doc.RootElement.GetProperty("logType").GetString());
    }

    [Fact]
    public void Prefix_removes_blanks_and_takes_the_level_everywhere_it_says_INFO()
    {
        var rt = new SceneObject("s").AddComponent<SysLogRuntime>();
        SysLogDetail.Instance.deviceName = "My INFO Phone";
        SysLogDetail.Instance.appName = "Tarnel Hoops";
        SysLogDetail.Instance.environment = "Dev Env";
        rt.PrefixValue = rt.CreatePrefix();
        Assert.Equal("MyINFOPhone TarnelHoops TarnelHoops DevEnv.INFO", rt.PrefixValue);
        // The level replaces the text INFO wherever it occurs, so the one inside the device name
        // changes too, not just the ending.
        Assert.Equal("MyWarningPhone TarnelHoops TarnelHoops DevEnv.Warning", rt.GetFormatPrefix(LogType.Warning));
    }

    [Fact]
    public void Without_a_listener_the_capture_removes_itself()
    {
        _tcp.Stop(); // nothing listens on the port any more
        UseSink(_port, Protocols.UDP);
        var host = new HeadlessHost().Start();
        var rt = Singleton<SysLogRuntime>.Instance;
        host.RunFrames(2);
        // A removed component compares equal to null through ==, although the local variable was
        // never reassigned; Assert.Null would look at the bare reference instead.
        Assert.True(rt == null);
        Assert.False(Singleton<SysLogRuntime>.IsAvailabel);
    }

    [Fact]
    public void Release_build_without_syslog_release_probes_nothing_and_stays_idle()
    {
        // Overrides the constructor's debug setting and has to come before the host starts.
        Application.IsDebugBuild = false;
        UseSink(_port, Protocols.UDP);
        var host = new HeadlessHost().Start();
        var rt = Singleton<SysLogRuntime>.Instance;
        host.RunFrames(2);
        Assert.True(rt != null);
        // IsConnected has three states: null means not probed yet, false means probed or sent
        // without success.
        Assert.Null(rt.request!.IsConnected);
        Assert.False(rt.isRegisterd);
        // The listener is up, so a probe would have left a waiting connection.
        Assert.False(_tcp.Pending());
    }

    [Fact]
    public void A_failing_sink_does_not_feed_its_own_failures_back_into_itself()
    {
        UseSink(_port, Protocols.TCP);
        var host = new HeadlessHost().Start();
        var rt = Singleton<SysLogRuntime>.Instance;
        host.RunFrames(2);
        Assert.True(rt.isRegisterd);
        _tcp.Stop(); // sends now fail: each failure is logged once, and that line is not sent again
        var exceptions = 0;
        // Counts only from here on, after the successful probe. "one" fails and is logged as an
        // exception; that line and "two" are not sent, so the count stays at 1.
        Application.LogMessageReceived += (_, _, t) => { if (t == LogType.Exception) exceptions++; };
        Debug.Log("one");
        Debug.Log("two"); // the sink is out of use after the first failure
        Assert.Equal(1, exceptions);
        Assert.True(rt.request!.IsSuspended);
    }

    [Fact]
    public void A_tcp_sink_that_stops_answering_holds_one_frame_and_a_later_probe_finds_it_again()
    {
        // A listener that never accepts: the probe's connection fills its queue, later connects are not answered.
        var full = new TcpListener(IPAddress.Loopback, 0);
        full.Start(0);
        try
        {
            UseSink(((IPEndPoint)full.LocalEndpoint).Port, Protocols.TCP);
            var host = new HeadlessHost().Start();
            var rt = Singleton<SysLogRuntime>.Instance;
            host.RunFrames(2);
            Assert.True(rt.isRegisterd);

            // Each frame logs a line; only the first send waits for the server, then the sink is out of use.
            var frames = new List<TimeSpan>();
            for (var i = 0; i < 4; i++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                Debug.Log("line " + i);
                host.RunFrames(1);
                frames.Add(sw.Elapsed);
            }
            // The first send may wait for its timeout; later frames must skip the suspended sink,
            // so at most one of the four takes over a second.
            Assert.True(frames.Count(f => f > TimeSpan.FromSeconds(1)) <= 1, "frame times: " + string.Join(", ", frames.Select(f => f.TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms")));
            Assert.False(rt.request!.IsConnected);
            Assert.True(rt.request.IsSuspended);

            // The server answers again: a later probe (off the main thread) finds it, and lines arrive again.
            rt.request.RetryAfter = TimeSpan.Zero;
            var received = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var stop = false;
            // Accepting connections here is what makes the server answer again; it also clears
            // those still waiting in the queue.
            var reader = new Thread(() =>
            {
                while (!Volatile.Read(ref stop))
                {
                    if (!full.Pending()) { Thread.Sleep(5); continue; }
                    using var c = full.AcceptTcpClient();
                    using var st = c.GetStream();
                    st.ReadTimeout = 2000;
                    var ms = new MemoryStream();
                    // A connection that sends nothing for 2 seconds ends in an IOException; what
                    // was read before it is still used.
                    try { st.CopyTo(ms); } catch (IOException) { }
                    if (ms.Length > 0) received.Enqueue(Encoding.UTF8.GetString(ms.ToArray()));
                }
            }) { IsBackground = true };
            reader.Start();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            // Lines logged while the sink is suspended need not arrive, so the line is repeated
            // until one gets through or 15 seconds have passed.
            while (!received.Any(m => m.Contains("back again", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            {
                Debug.Log("back again");
                host.RunFrames(1);
                Thread.Sleep(20);
            }
            Volatile.Write(ref stop, true);
            reader.Join(5000);
            Assert.Contains(received, m => m.Contains("back again", StringComparison.Ordinal));
            Assert.True(rt.request.IsConnected);
            Assert.False(rt.request.IsSuspended);
        }
        finally { full.Stop(); }
    }

    [Theory]
    [InlineData(typeof(Exception), "LogHandledException: bad")]
    [InlineData(typeof(InvalidOperationException), "LogHandledException: bad")]
    public void Unhandled_exceptions_of_any_class_become_lines(Type type, string expected)
    {
        var e = (Exception)Activator.CreateInstance(type, "bad")!;
        // The text depends on the terminating flag and the message, not on the exception's class:
        // both types give the same line.
        Assert.Equal(expected, SysLogRuntime.Describe(e, terminating: false)!.Value.message);
        Assert.StartsWith("LogUnhandledException: ", SysLogRuntime.Describe(e, terminating: true)!.Value.message);
        // A thrown object that is no exception gives null, so there is no line to log.
        Assert.Null(SysLogRuntime.Describe("not an exception", false));
    }
}
