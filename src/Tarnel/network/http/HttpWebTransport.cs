using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using NetMethod = System.Net.Http.HttpMethod;

namespace Tarnel;

/// <summary>
/// The HTTP transport the facade installs. Each request is a routine on the main-thread dispatcher that starts
/// after the end of the current frame, runs the transfer on the thread pool, reports progress once per frame
/// and answers on the main thread. Redirects follow the request's limit; certificates follow the pinned key.
/// </summary>
public sealed class HttpWebTransport : IHttp
{
    private readonly Func<string> _pinnedKey;
    private IServerMode? _serverMode;

    /// <summary>A transport whose pinned key is <paramref name="pinnedKey"/>'s answer when each request starts (none: the facade's key).</summary>
    public HttpWebTransport(Func<string>? pinnedKey = null) => _pinnedKey = pinnedKey ?? FacadeKey;

    public IServerMode? ServerMode => _serverMode;

    public void Init(IServerMode serverMode) => _serverMode = serverMode;

    public void Request(IHttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ModuleHandler.Thread.RunRoutine(Run(request));
    }

    private IEnumerator Run(IHttpRequest request)
    {
        yield return WaitForEndOfFrame.Instance;

        var transfer = Send(request, out var url);
        foreach (var step in HttpProgress.Follow(transfer, request.OnProgress)) yield return step;
        Complete(request, transfer, url);
    }

    private HttpTransfer Send(IHttpRequest request, out string url)
    {
        url = "";
        try
        {
            url = HttpWire.ResolveUrl(request, _serverMode);
            if (request.Method is HttpMethod.POST or HttpMethod.POST_RAW) HttpWire.EnsurePostId(request);
            var headers = HttpWire.CopyHeaders(request);
            var data = request.RequestData;
            var query = HttpWire.BuildQuery(data);

            HttpRequestMessage message = request.Method switch
            {
                HttpMethod.GET => new HttpRequestMessage(NetMethod.Get, url + query),
                HttpMethod.POST => new HttpRequestMessage(NetMethod.Post, url) { Content = HttpWire.BuildForm(data!) },
                HttpMethod.PUT => new HttpRequestMessage(NetMethod.Put, url) { Content = HttpWire.BuildJson(data, request.Encoding) },
                HttpMethod.POST_RAW => new HttpRequestMessage(NetMethod.Post, url) { Content = HttpWire.BuildJson(data, request.Encoding) },
                // Servers rely on this: a DELETE is a GET of the bare URL.
                HttpMethod.DELETE => new HttpRequestMessage(NetMethod.Get, url),
                _ => throw new InvalidOperationException("Unknown HTTP method " + request.Method + "."),
            };
            HttpWire.ApplyHeaders(message, headers);

            if (IsLogged(request))
                Log.Info(HttpWire.RequestLog(url, request.Method == HttpMethod.GET, request.Method, data, headers,
                    request.Encoding == HttpEncoding.UTF8));

            var client = HttpClientPool.Get(request.RedirectLimit, _pinnedKey());
            return HttpTransfer.Start(client, message);
        }
        catch (Exception e)
        {
            Log.Warning("[HttpWebTransport] The request to '" + url + "' could not be sent: " + e.Message);
            return HttpTransfer.Failed(url, e.Message);
        }
    }

    private static void Complete(IHttpRequest request, HttpTransfer transfer, string url)
    {
        var body = transfer.Body;
        var text = Encoding.UTF8.GetString(body);
        string? error = transfer.Failure;
        if (error == null && !transfer.IsSuccessStatus)
            error = string.Format(CultureInfo.InvariantCulture, "HTTP/{0}.{1} {2} {3}",
                transfer.Version.Major, transfer.Version.Minor, transfer.Status, transfer.ReasonPhrase).TrimEnd();
        error = HttpWire.ErrorFromBody(error, text);

        var response = new HttpResponse(request, text, error, body, transfer.Headers) { Status = transfer.Status };
        if (IsLogged(request))
            Log.Info(HttpWire.ResponseLog(transfer.FinalUrl.Length > 0 ? transfer.FinalUrl : url, response.Status, text, error,
                request.Encoding == HttpEncoding.UTF8));
        request.OnResponse?.Invoke(response);
    }

    internal static bool IsLogged(IHttpRequest request) =>
        AppSetting.EnableVerboseLog && (request is not HttpRequest r || r.IsEnableLog);

    /// <summary>The facade's pinned certificate key, or "" before the facade exists.</summary>
    internal static string FacadeKey() => Singleton<HttpHandler>.IsAvailabel ? HttpHandler.Instance.Certificate_Public_Key : "";
}
