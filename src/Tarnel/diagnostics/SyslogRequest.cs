using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Tarnel;

/// <summary>One log sink: a server reached over TCP (framed), UDP, or UDP with a syslog-style prefix.</summary>
public sealed class SyslogRequest
{
    public const int ProbeTimeoutMs = 3000;

    private readonly int port;
    private readonly string url;
    private readonly Protocols protocols;
    private readonly IPEndPoint remoteEndPoint;
    // 0.0.0.0 stands for an unresolved host; a connect to it would reach this machine, so it is never probed.
    private readonly bool resolved;

    public SyslogRequest(string url, int port, Protocols protocols)
    {
        this.url = url ?? "";
        this.port = port;
        this.protocols = protocols;
        IPEndPoint? ep = null;
        try { ep = NetworkUtil.GetIPEndPointFromHostName(this.url, port, false); }
        catch (Exception) { /* unresolvable: the probe fails below */ }
        resolved = ep != null;
        remoteEndPoint = ep ?? new IPEndPoint(IPAddress.Any, Math.Clamp(port, IPEndPoint.MinPort, IPEndPoint.MaxPort));
    }

    public string Url => url;
    public int Port => port;
    public Protocols Protocol => protocols;
    public IPEndPoint RemoteEndPoint => remoteEndPoint;

    /// <summary>Outcome of the reachability check; null while it has not run or was skipped. False after a failed send.</summary>
    public bool? IsConnected { get; private set; }

    /// <summary>How long a sink whose send failed stays unused before a probe on a worker thread may find it again.</summary>
    public TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(30);

    // Stopwatch time of the last failed send or failed re-probe; 0 while the sink is not suspended.
    private long _failedAt;
    private int _probing;
    private volatile bool _found;

    /// <summary>The sink was reachable, a send failed, and it is out of use until a later probe finds it.</summary>
    public bool IsSuspended => Volatile.Read(ref _failedAt) != 0;

    /// <summary>
    /// Probes the server with a TCP connect (blocking, up to 3 s) when the device has a network and the build
    /// may send logs (editor, development build, or syslog enabled for release), then reports the result.
    /// </summary>
    public void RequestCheckConnect(Action<bool>? callback)
    {
        if (!MaySend()) return;
        IsConnected = resolved && NetworkUtil.IsPortOpen(remoteEndPoint, ProbeTimeoutMs);
        callback?.Invoke(IsConnected.Value);
    }

    internal static bool MaySend() =>
        Application.InternetReachability != NetworkReachability.NotReachable
        && (Application.IsEditor || Application.IsDebugBuild || AppSetting.EnableSyslogRelease);

    public string GetJsonFormat(string message, string stackTrace, string type) =>
        SysLogDetail.Instance.WithMessage(message, stackTrace, type).ToJson();

    public void Send(string message, string stackTrace, string type) => Send("", message, stackTrace, type);

    /// <summary>Sends one record now, when the sink is reachable; failures are logged.</summary>
    public void Send(string prefix_message, string message, string stackTrace, string type)
    {
        if (IsConnected != true && !Resume()) return;
        try
        {
            var body = Encoding.UTF8.GetBytes((prefix_message ?? "") + GetJsonFormat(message, stackTrace, type));
            switch (protocols)
            {
                case Protocols.TCP:
                    using (var client = new TcpClient(remoteEndPoint.AddressFamily) { SendTimeout = ProbeTimeoutMs })
                    {
                        // Bounded like the probe: a server that stops answering must not hold the caller.
                        var connect = client.ConnectAsync(remoteEndPoint);
                        if (!connect.Wait(ProbeTimeoutMs))
                        {
                            NetworkUtil.Observe(connect);
                            throw new TimeoutException($"Log server {url}:{port} did not answer within {ProbeTimeoutMs} ms.");
                        }
                        using var stream = client.GetStream();
                        stream.Write(Frame(body));
                    }
                    break;
                case Protocols.UDP:
                case Protocols.Rsyslog:
                    using (var udp = new UdpClient(remoteEndPoint.AddressFamily))
                        udp.Send(body, body.Length, remoteEndPoint);
                    break;
            }
        }
        catch (Exception e)
        {
            // Out of use from now on: a server that stops answering would hold every later line as long.
            IsConnected = false;
            _found = false;
            Volatile.Write(ref _failedAt, Stopwatch.GetTimestamp());
            Log.Exception(e is AggregateException { InnerException: { } inner } ? inner : e);
        }
    }

    /// <summary>
    /// For a suspended sink: true once a probe found it again (it is connected from then on). Otherwise starts a
    /// probe on a worker thread when <see cref="RetryAfter"/> has passed, and answers false; the caller never waits.
    /// </summary>
    private bool Resume()
    {
        var failedAt = Volatile.Read(ref _failedAt);
        if (failedAt == 0) return false;
        if (_found)
        {
            _found = false;
            Volatile.Write(ref _failedAt, 0);
            IsConnected = true;
            return true;
        }
        if (Stopwatch.GetElapsedTime(failedAt) < RetryAfter || Interlocked.CompareExchange(ref _probing, 1, 0) != 0) return false;
        var target = remoteEndPoint;
        Task.Run(() =>
        {
            try
            {
                if (NetworkUtil.IsPortOpen(target, ProbeTimeoutMs)) _found = true;
                else Volatile.Write(ref _failedAt, Stopwatch.GetTimestamp());
            }
            catch (Exception)
            {
                Volatile.Write(ref _failedAt, Stopwatch.GetTimestamp());
            }
            finally
            {
                Volatile.Write(ref _probing, 0);
            }
        });
        return false;
    }

    /// <summary>The TCP framing: two header lines, a blank line, then exactly the body's bytes.</summary>
    internal static byte[] Frame(byte[] body)
    {
        var header = Encoding.ASCII.GetBytes(
            "Content-Type: application/json; charset=utf-8\n" +
            "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\n\n");
        var all = new byte[header.Length + body.Length];
        header.CopyTo(all, 0);
        body.CopyTo(all, header.Length);
        return all;
    }
}
