/*
 * Keeps one TCP connection and moves its traffic between worker tasks and the main thread. Connect
 * makes a Connection and starts its RunAsync, which connects, does the TLS handshake if needed,
 * then reads and writes at the same time. Request encodes a frame and puts it in the connection's
 * outbox for the write loop, while the read loop puts decoded messages in the shared _inbox.
 * OnUpdate has to be called regularly, as it alone passes that queue on to DispatchResponse.
 * Queued items name their Connection, and those from one that is no longer _current are discarded.
 */
using System.Collections.Concurrent;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Threading.Channels;

namespace Tarnel;

/// <summary>
/// A socket over one TCP connection carrying length-prefixed parameter maps (<see cref="ParameterMapCodec"/>),
/// with TLS when the protocol is <see cref="Protocols.HTTPS"/> or <see cref="Protocols.WSS"/>. Connecting, reading
/// and writing run on workers; <see cref="OnUpdate"/> delivers what arrived, and the connection notifications
/// (<see cref="SocketAbstract.EventConnected"/>, <see cref="SocketAbstract.EventConnectFailed"/>,
/// <see cref="SocketAbstract.EventDisconnected"/>), to the listeners on the main thread. No reconnect on its own.
/// </summary>
public class TarnelTcpSocket : SocketAbstract
{
    /// <summary>Messages received but not yet delivered; a peer that floods past it is disconnected.</summary>
    public const int MaxPendingMessages = 10_000;

    /// <summary>
    /// An item holds either a Message or a Notice, the other being null; Detail is optional log
    /// text for a notice.
    /// </summary>
    private readonly ConcurrentQueue<(Connection From, SocketMessage? Message, string? Notice, string? Detail)> _inbox = new();
    /// <summary>
    /// Volatile because IsConnected is also polled from a worker while SocketHandler waits for the
    /// connection.
    /// </summary>
    private volatile Connection? _current;

    public TarnelTcpSocket(string host, int port, Protocols protocol = Protocols.TCP)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        if (port is <= 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), "The port is 1 to 65535.");
        Host = host;
        Port = port;
        Protocol = protocol;
        TargetHost = host;
    }

    /// <summary>A socket to the selected distributor's socket endpoint.</summary>
    public static TarnelTcpSocket FromSettings() => new(AppSetting.SocketUrl, AppSetting.SocketPort, AppSetting.SocketProtocol);

    public string Host { get; }

    public int Port { get; }

    public Protocols Protocol { get; }

    public bool IsSecure => Protocol is Protocols.HTTPS or Protocols.WSS;

    /// <summary>The name the server's certificate must carry; the host by default.</summary>
    public string TargetHost { get; set; }

    /// <summary>Replaces the system's certificate check (for a pinned certificate); null keeps the system's check.</summary>
    public RemoteCertificateValidationCallback? CertificateValidation { get; set; }

    /// <summary>
    /// Limits both the frames sent and the frames read.
    /// </summary>
    public int MaxFrameBytes { get; set; } = ParameterMapCodec.DefaultMaxFrameBytes;

    public int ConnectTimeoutMs { get; set; } = 10_000;

    public override bool IsConnected => _current?.IsOpen == true;

    /// <summary>Starts connecting unless a connection is open or on its way.</summary>
    public override void Connect()
    {
        // Runs before the check below, so plug-ins that are not yet initialized are begun even
        // when a connection already exists.
        base.Connect();
        if (_current is { IsEnded: false }) return;
        if (Protocol is not (Protocols.TCP or Protocols.HTTP or Protocols.HTTPS or Protocols.WS or Protocols.WSS))
        {
            Log.Error("[TarnelTcpSocket] Protocol " + Protocol + " is not a stream protocol; not connecting.");
            // The refused connection becomes _current, or OnUpdate would discard its notice; being
            // marked as ended, it does not block the next Connect.
            var refused = new Connection(this);
            refused.IsEnded = true;
            _current = refused;
            _inbox.Enqueue((refused, null, EventConnectFailed, null));
            return;
        }
        var connection = new Connection(this);
        // Assigned before the worker starts, so the worker's first notice already matches _current
        // in OnUpdate.
        _current = connection;
        _ = Task.Run(connection.RunAsync);
    }

    public override void Disconnect()
    {
        base.Disconnect();
        // _current stays set, so the closing notice still reaches the listeners, unlike after
        // Close.
        _current?.Stop();
    }

    public override void Reconnect()
    {
        // Stop marks the old connection as ended at once, so Connect can replace it without
        // waiting for its worker; the old one's late items no longer match _current.
        Disconnect();
        Connect();
    }

    public override void Close()
    {
        Disconnect();
        // Clearing _current makes OnUpdate ignore whatever the stopping worker still queues after
        // the inbox is emptied.
        _current = null;
        _inbox.Clear();
    }

    /// <summary>Sends now when connected; otherwise the request is dropped with a warning. Bad requests are logged.</summary>
    public override void Request(ISocketRequest request)
    {
        if (request is not TNSocketRequest { Resquest: var r })
        {
            Log.Error("[TarnelTcpSocket] Unsupported request " + (request?.GetType().Name ?? "null") + ".");
            return;
        }
        byte[] frame;
        try
        {
            // Encoding comes before the connection check, so a request that cannot be encoded is
            // logged as an error even while offline.
            frame = ParameterMapCodec.EncodeFrame(SocketMessageKind.Request, r.Code, r.ToParameters(), MaxFrameBytes);
        }
        catch (Exception e)
        {
            Log.Error("[TarnelTcpSocket] Request " + r.GetType().Name + " (" + r.Code + ") cannot be sent: " + e.Message);
            return;
        }
        var connection = _current;
        // Send can still return false here, because a worker may close the connection after IsOpen
        // was read.
        if (connection is not { IsOpen: true } || !connection.Send(frame))
            Log.Warning("[TarnelTcpSocket] Not connected; request " + r.GetType().Name + " (" + r.Code + ") dropped.");
    }

    /// <summary>Delivers what arrived since the last call, in arrival order. A throwing listener is logged; the rest still get theirs.</summary>
    public override void OnUpdate()
    {
        while (_inbox.TryDequeue(out var item))
        {
            // Checked for each item, since a listener may call Close or Reconnect during the loop.
            if (!ReferenceEquals(item.From, _current)) continue;
            IEventBase e;
            if (item.Notice != null)
            {
                if (item.Detail != null) Log.Warning("[TarnelTcpSocket] " + item.Detail);
                var notice = new ConnectionEvent(0, null);
                notice.SetEventType(item.Notice);
                e = notice;
            }
            else
            {
                var m = item.Message!;
                e = FactoryEvent(m.Code, m.Parameters, m.Kind == SocketMessageKind.Response);
            }
            try
            {
                // An exception skips the remaining listeners and plug-ins for this item only;
                // later items are still delivered.
                DispatchResponse(e.EventType, new TNSocketResponse(e));
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private sealed class Connection
    {
        private readonly TarnelTcpSocket _owner;
        private readonly CancellationTokenSource _cts = new();
        /// <summary>
        /// Unbounded, so Send never waits on the main thread; the write loop is the single reader.
        /// </summary>
        private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        private volatile bool _open;
        private volatile bool _ended;

        public Connection(TarnelTcpSocket owner) => _owner = owner;

        public bool IsOpen => _open;

        public bool IsEnded { get => _ended; set => _ended = value; }

        public bool Send(byte[] frame) => _open && _outbox.Writer.TryWrite(frame);

        public void Stop()
        {
            // The flags change first, so IsConnected is false at once; cancelling then ends the
            // loops, and frames still in the outbox may go unsent.
            _open = false;
            _ended = true;
            _outbox.Writer.TryComplete();
            try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        }

        public async Task RunAsync()
        {
            // Remembers that the connection was once open, which _open cannot tell after Stop, and
            // so picks the closing notice.
            bool wasOpen = false;
            string? detail = null;
            TcpClient? client = null;
            Stream? stream = null;
            try
            {
                client = new TcpClient { NoDelay = true };
                using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token))
                {
                    // One time limit covers both the TCP connect and the TLS handshake; zero or a
                    // negative setting becomes 1 ms. It ends with this block, so later reads have
                    // no time limit.
                    timeout.CancelAfter(Math.Max(1, _owner.ConnectTimeoutMs));
                    await client.ConnectAsync(_owner.Host, _owner.Port, timeout.Token).ConfigureAwait(false);
                    stream = client.GetStream();
                    if (_owner.IsSecure)
                    {
                        var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
                        // Stored before the handshake, so the finally block disposes the TLS
                        // stream, and the inner one with it, even if the handshake fails.
                        stream = ssl;
                        await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
                        {
                            TargetHost = _owner.TargetHost,
                            RemoteCertificateValidationCallback = _owner.CertificateValidation,
                            EnabledSslProtocols = SslProtocols.None,
                        }, timeout.Token).ConfigureAwait(false);
                    }
                }
                if (_cts.IsCancellationRequested) return;
                _open = wasOpen = true;
                // Queued before reading starts, so listeners hear of the connection ahead of its
                // first message.
                _owner._inbox.Enqueue((this, null, EventConnected, null));
                // Not awaited yet, so writing runs alongside reading; the end of the read loop is
                // what ends the connection.
                var writer = WriteLoopAsync(stream);
                try
                {
                    await ReadLoopAsync(stream).ConfigureAwait(false);
                }
                finally
                {
                    _open = false;
                    _outbox.Writer.TryComplete();
                    try { _cts.Cancel(); } catch (ObjectDisposedException) { }
                    // Waits until the writer has let go of the stream, which the outer finally
                    // then disposes.
                    try { await writer.ConfigureAwait(false); } catch (Exception) { }
                }
            }
            catch (Exception e) when (e is OperationCanceledException && _cts.IsCancellationRequested && !wasOpen)
            {
                // Disconnected while connecting.
            }
            catch (Exception e)
            {
                // While connecting, a timeout cancels only the linked source, so it gets a detail
                // text here; a stop by the caller gets none.
                if (!_cts.IsCancellationRequested)
                    detail = (wasOpen ? "Connection lost: " : "Connect to " + _owner.Host + ":" + _owner.Port + " failed: ") + e.Message;
            }
            finally
            {
                _open = false;
                _ended = true;
                try { stream?.Dispose(); } catch (Exception) { }
                client?.Dispose();
                // Each run ends with one closing notice, queued after the flags are set so that a
                // listener hearing it can call Connect straight away.
                _owner._inbox.Enqueue((this, null, wasOpen ? EventDisconnected : EventConnectFailed, detail));
            }
        }

        private async Task ReadLoopAsync(Stream stream)
        {
            while (!_cts.IsCancellationRequested)
            {
                var message = await ParameterMapCodec.ReadFrameAsync(stream, _owner.MaxFrameBytes, _cts.Token).ConfigureAwait(false);
                if (message == null) return;
                // Notices count too: with 10,000 items waiting, the next message throws, which
                // ends the connection.
                if (_owner._inbox.Count >= MaxPendingMessages)
                    throw new InvalidDataException("More than " + MaxPendingMessages + " messages are waiting for delivery.");
                _owner._inbox.Enqueue((this, message, null, null));
            }
        }

        private async Task WriteLoopAsync(Stream stream)
        {
            // Frames go out one at a time in the order they were sent, until the outbox is
            // completed and empty or the token is cancelled.
            await foreach (var frame in _outbox.Reader.ReadAllAsync(_cts.Token).ConfigureAwait(false))
            {
                await stream.WriteAsync(frame, _cts.Token).ConfigureAwait(false);
                await stream.FlushAsync(_cts.Token).ConfigureAwait(false);
            }
        }
    }
}
