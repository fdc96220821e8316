using System.Net;
using Engine;

namespace Tarnel;

/// <summary>
/// The HTTP clients of the transports, one per (redirect limit, pinned key), created on first use and reused,
/// so connections are pooled instead of opened per request. A reset disposes them.
/// </summary>
internal static class HttpClientPool
{
    private static readonly object _lock = new();
    private static readonly Dictionary<(int RedirectLimit, string Pin), HttpClient> _clients = new();
    private static HttpClient? _legacy;

    static HttpClientPool() => EngineRuntime.RegisterReset(Reset);

    /// <summary>The client that follows at most <paramref name="redirectLimit"/> redirects and checks certificates with <paramref name="pin"/>.</summary>
    public static HttpClient Get(int redirectLimit, string? pin)
    {
        var key = (Math.Max(0, redirectLimit), pin ?? "");
        lock (_lock)
        {
            if (_clients.TryGetValue(key, out var client)) return client;
            var handler = CreateHandler();
            handler.AllowAutoRedirect = key.Item1 > 0;
            if (key.Item1 > 0) handler.MaxAutomaticRedirections = key.Item1;
            if (key.Item2.Length > 0)
            {
                var check = new CustomCertificateHandler(key.Item2);
                handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) => check.Validate(certificate, errors);
            }
            client = new HttpClient(handler, disposeHandler: true);
            _clients[key] = client;
            return client;
        }
    }

    /// <summary>The legacy transport's client: the platform's redirect handling and certificate validation.</summary>
    public static HttpClient Legacy
    {
        get
        {
            lock (_lock)
                return _legacy ??= new HttpClient(CreateHandler(), disposeHandler: true);
        }
    }

    // Caller headers (cookies included) are sent as given; bodies are decompressed as a browser would.
    private static SocketsHttpHandler CreateHandler() => new()
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    };

    /// <summary>How many clients exist (for tests of the reuse).</summary>
    internal static int Count
    {
        get { lock (_lock) return _clients.Count + (_legacy != null ? 1 : 0); }
    }

    internal static void Reset()
    {
        List<HttpClient> old;
        lock (_lock)
        {
            old = _clients.Values.ToList();
            if (_legacy != null) old.Add(_legacy);
            _clients.Clear();
            _legacy = null;
        }
        foreach (var c in old) c.Dispose();
    }
}
