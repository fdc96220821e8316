/*
 * Serves HTTP on a free loopback port so that tests can script answers and inspect what a client
 * sent. The constructor starts the listener and a background accept loop, which hands each request
 * to its own pool task so that a slow answer does not hold up the next request. Test threads and
 * handler tasks share only the table of replies and the queue of received requests, both
 * concurrent collections. Register a reply before the client sends its request, because the table
 * is read once per request.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarnel.Tests.Network.Http;

/// <summary>An in-process HTTP server on 127.0.0.1 that records every request and answers from a table of paths.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keys have a leading slash, no query, and are case-sensitive; registering a path again
    /// replaces its earlier answer.
    /// </summary>
    private readonly ConcurrentDictionary<string, Answer> _replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Received> _received = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>
    /// Each read takes a fresh snapshot, so a list already fetched does not grow when later
    /// requests arrive.
    /// </summary>
    public IReadOnlyList<Received> Requests => _received.ToArray();

    /// <summary>Answers <paramref name="path"/> (without query) with the status and body; unknown paths get 200 "{}".</summary>
    public void Reply(string path, int status, string body, string contentType = "application/json",
        Dictionary<string, string>? headers = null, int chunks = 1, int chunkDelayMs = 0) =>
        _replies["/" + path.TrimStart('/')] = new Answer(status, Encoding.UTF8.GetBytes(body), contentType, headers, chunks, chunkDelayMs);

    /// <summary>Answers <paramref name="path"/> (without query) with the status and raw bytes.</summary>
    public void Reply(string path, int status, byte[] body, string contentType) =>
        _replies["/" + path.TrimStart('/')] = new Answer(status, body, contentType, null, 1, 0);

    /// <summary>
    /// Binding to port 0 makes the system choose a port. The number has to be read before Stop, and
    /// nothing holds the port once this returns.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait fail, and that failure is how the loop
            // ends.
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    private void Handle(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        request.InputStream.CopyTo(body);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string? key in request.Headers.AllKeys)
            if (key != null) headers[key] = request.Headers[key] ?? "";
        // Recorded before any of the answer is written, so a client that has its response will
        // find its request in Requests.
        _received.Enqueue(new Received(request.HttpMethod, request.RawUrl ?? "", headers, body.ToArray()));

        var path = request.Url?.AbsolutePath ?? "/";
        var reply = _replies.TryGetValue(path, out var r) ? r : new Answer(200, "{}"u8.ToArray(), "application/json", null, 1, 0);
        var response = context.Response;
        try
        {
            response.StatusCode = reply.Status;
            response.ContentType = reply.ContentType;
            if (reply.Headers != null)
                foreach (var (k, v) in reply.Headers) response.Headers[k] = v;
            response.ContentLength64 = reply.Body.Length;
            // Rounds up so that Chunks is the upper limit of writes: 10 bytes in 3 chunks gives
            // size 4 and writes of 4, 4 and 2, while 5 bytes in 4 chunks gives size 2 and only
            // three writes. These are separate flushed writes under one declared Content-Length.
            int size = Math.Max(1, (reply.Body.Length + reply.Chunks - 1) / Math.Max(1, reply.Chunks));
            for (int offset = 0; offset < reply.Body.Length; offset += size)
            {
                response.OutputStream.Write(reply.Body, offset, Math.Min(size, reply.Body.Length - offset));
                response.OutputStream.Flush();
                if (reply.ChunkDelayMs > 0) Thread.Sleep(reply.ChunkDelayMs);
            }
            response.Close();
        }
        catch (Exception)
        {
            // Reached for instance when the client hangs up during a slow answer; the connection
            // is dropped and the server goes on.
            response.Abort();
        }
    }

    public void Dispose()
    {
        // Stopping comes first because it releases the accept loop, which is then given up to five
        // seconds to finish. Handler tasks still running are not awaited.
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    internal sealed record Answer(int Status, byte[] Body, string ContentType, Dictionary<string, string>? Headers, int Chunks, int ChunkDelayMs);

    internal sealed record Received(string Method, string RawUrl, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);

        public string Path => RawUrl.Split('?')[0];
    }
}
