/*
 * Accepts clients on a loopback port and answers them without help from the test thread. One
 * accept loop adds each connection to the client list and starts a read loop for it; each read
 * loop records a message and then hands it to Handle, which replies to the sender, relays to the
 * others, or both. The client list and the record are each guarded by a lock on the list itself,
 * since the loops and the test thread use them at the same time. Clients stay in the list after
 * they close, so an index given to SendTo or SendRaw keeps its meaning for the life of the relay.
 */
using System.Collections;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;

namespace Tarnel.Tests.Network.Socket;

/// <summary>
/// A relay for tests on 127.0.0.1: answers log-in, join, leave and plug-in requests, gives each inserted object the
/// next network id (answering the sender, telling the others) and relays raise, remove and value messages to the
/// other clients. Records every request it received. TLS when given a certificate.
/// </summary>
internal sealed class RelayServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly X509Certificate2? _certificate;
    private readonly List<Client> _clients = new();
    private readonly List<(int Client, SocketMessage Message)> _received = new();
    private readonly CancellationTokenSource _cts = new();
    private int _nextId = 1;

    public RelayServer(int port = 0, X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    /// <summary>Inserts are recorded but not answered: their objects keep waiting for an id.</summary>
    public volatile bool IgnoreInserts;

    /// <summary>
    /// Counts the connections accepted so far, closed ones included: a client that drops and
    /// reconnects makes it 2.
    /// </summary>
    public int ClientCount { get { lock (_clients) return _clients.Count; } }

    public List<(int Client, SocketMessage Message)> Received
    {
        // Returns a copy, so a test can go through it while the read loops go on adding messages.
        get { lock (_received) return _received.ToList(); }
    }

    public List<SocketMessage> ReceivedWithCode(byte code) => Received.Where(r => r.Message.Code == code).Select(r => r.Message).ToList();

    /// <summary>Sends a message to the client that connected <paramref name="index"/>-th (from 0).</summary>
    public void SendTo(int index, SocketMessageKind kind, byte code, Dictionary<byte, object?> parameters)
    {
        Client c;
        lock (_clients) c = _clients[index];
        c.Send(ParameterMapCodec.EncodeFrame(kind, code, parameters));
    }

    /// <summary>Writes raw bytes to a client (malformed frames).</summary>
    public void SendRaw(int index, byte[] bytes)
    {
        Client c;
        lock (_clients) c = _clients[index];
        c.Send(bytes);
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (!_cts.IsCancellationRequested)
            {
                var tcp = await _listener.AcceptTcpClientAsync(_cts.Token);
                Stream stream = tcp.GetStream();
                if (_certificate != null)
                {
                    var ssl = new SslStream(stream, false);
                    // The handshake runs inside the accept loop, so the next client waits for it.
                    // A client that fails it is dropped before it gets an index, and the loop goes
                    // on to the next one.
                    try { await ssl.AuthenticateAsServerAsync(_certificate, false, false); }
                    catch (Exception) { tcp.Dispose(); continue; }
                    stream = ssl;
                }
                Client client;
                lock (_clients)
                {
                    // The index is the count before the add, so the first client gets 0. Both
                    // steps share one lock to keep the index equal to the position in the list.
                    client = new Client(_clients.Count, tcp, stream);
                    _clients.Add(client);
                }
                _ = ReadLoopAsync(client);
            }
        }
        catch (Exception) { }
    }

    private async Task ReadLoopAsync(Client client)
    {
        try
        {
            while (!_cts.IsCancellationRequested)
            {
                var message = await ParameterMapCodec.ReadFrameAsync(client.Stream, ParameterMapCodec.DefaultMaxFrameBytes, _cts.Token);
                if (message == null) break;
                // The message is recorded before it is handled, so a test that sees it in Received
                // can't assume that the reply has been sent yet.
                lock (_received) _received.Add((client.Index, message));
                Handle(client, message);
            }
        }
        catch (Exception) { }
        finally
        {
            // Runs on a normal close, a bad frame and a cancelled read alike. Others then skips
            // this client, but its entry stays in the list.
            client.Closed = true;
        }
    }

    private void Handle(Client from, SocketMessage m)
    {
        var p = m.Parameters;
        switch ((EventCode)m.Code)
        {
            case EventCode.Plugin:
                var call = p.GetValueOrDefault((byte)1) as IDictionary;
                var type = call?["type"] as string ?? "";
                // Turns the request name into the name the waiting process listens for:
                // "requestShop" becomes "onShop". A type without that prefix is sent back
                // unchanged, and the data is echoed as it came.
                var name = type.StartsWith("request", StringComparison.Ordinal) ? "on" + type["request".Length..] : type;
                Reply(from, m.Code, Envelope("", name, call?["data"]));
                break;
            case EventCode.SyncInsert:
                if (IgnoreInserts) break;
                // Increment returns the new value, so taking 1 off gives the old one: the first
                // insert moves the counter from 1 to 2 and gets id 1. It is atomic because the
                // read loops of several clients can insert at once.
                int id = Interlocked.Increment(ref _nextId) - 1;
                var data = p.GetValueOrDefault((byte)1);
                // Only the sender gets parameter 2, the identifier it chose itself, which lets it
                // match the new id to its waiting object.
                from.Send(ParameterMapCodec.EncodeFrame(SocketMessageKind.Response, m.Code,
                    new Dictionary<byte, object?> { [0] = id, [1] = data, [2] = p.GetValueOrDefault((byte)2) }));
                Others(from, m.Code, new Dictionary<byte, object?> { [0] = id, [1] = data });
                break;
            case EventCode.Raise:
            case EventCode.SyncRemove:
            case EventCode.SyncValue:
                Others(from, m.Code, p);
                break;
            default:
                Reply(from, m.Code, Envelope("", "", new Dictionary<string, object?>()));
                break;
        }
    }

    /// <summary>
    /// Builds the reply shape that events are read from: the error text under "e", the plug-in name
    /// under "n" and the data under "d", all in parameter 1. An empty error means success.
    /// </summary>
    private static Dictionary<byte, object?> Envelope(string error, string plugin, object? data) =>
        new() { [1] = new Dictionary<string, object?> { ["e"] = error, ["n"] = plugin, ["d"] = data } };

    private static void Reply(Client to, byte code, Dictionary<byte, object?> parameters) =>
        to.Send(ParameterMapCodec.EncodeFrame(SocketMessageKind.Response, code, parameters));

    private void Others(Client from, byte code, Dictionary<byte, object?> parameters)
    {
        var frame = ParameterMapCodec.EncodeFrame(SocketMessageKind.Event, code, parameters);
        List<Client> others;
        // The receivers are copied under the lock and written to outside it, so a slow client
        // doesn't hold up the accept loop or the other users of the list.
        lock (_clients) others = _clients.Where(c => c != from && !c.Closed).ToList();
        foreach (var c in others) c.Send(frame);
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
    }

    private sealed class Client : IDisposable
    {
        private readonly TcpClient _tcp;
        private readonly object _writeLock = new();

        public Client(int index, TcpClient tcp, Stream stream)
        {
            Index = index;
            _tcp = tcp;
            Stream = stream;
        }

        public int Index { get; }
        public Stream Stream { get; }
        public volatile bool Closed;

        public void Send(byte[] frame)
        {
            try
            {
                // Replies, relayed events and messages from the test can reach one client from
                // different threads. The lock keeps each frame whole on the stream.
                lock (_writeLock)
                {
                    Stream.Write(frame);
                    Stream.Flush();
                }
            }
            catch (Exception) { Closed = true; }
        }

        public void Dispose()
        {
            try { Stream.Dispose(); } catch (Exception) { }
            _tcp.Dispose();
        }
    }
}
