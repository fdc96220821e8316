using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using NetMethod = System.Net.Http.HttpMethod;

namespace Tarnel;

/// <summary>
/// The older HTTP transport (nothing installs it by default). It starts at once, sends only GETs and form POSTs,
/// follows the platform's redirects and certificate validation (a pinned key is not applied here), and reads
/// the status from the error text: 200 without an error.
/// </summary>
public sealed class HttpLegacyTransport : IHttp
{
    private static bool _pinWarned;

    private readonly Func<string> _pinnedKey;
    private IServerMode? _serverMode;

    static HttpLegacyTransport() => EngineRuntime.RegisterReset(static () => _pinWarned = false);

    public HttpLegacyTransport(Func<string>? pinnedKey = null) => _pinnedKey = pinnedKey ?? HttpWebTransport.FacadeKey;

    public void Init(IServerMode serverMode) => _serverMode = serverMode;

    public void Request(IHttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ModuleHandler.Thread.RunRoutine(Run(request));
    }

    private IEnumerator Run(IHttpRequest request)
    {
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
            if (request.Method == HttpMethod.POST) HttpWire.EnsurePostId(request);
            var headers = HttpWire.CopyHeaders(request);
            var data = request.RequestData;
            bool isGet = request.Method == HttpMethod.GET;
            var query = isGet ? HttpWire.BuildQuery(data) : "";
            var message = isGet
                ? new HttpRequestMessage(NetMethod.Get, url + query)
                : HttpWire.HasData(request)
                    ? new HttpRequestMessage(NetMethod.Post, url) { Content = HttpWire.BuildForm(data!) }
                    : new HttpRequestMessage(NetMethod.Get, url);
            HttpWire.ApplyHeaders(message, headers);

            if (HttpWebTransport.IsLogged(request))
                Log.Info(HttpWire.RequestLog(url, isGet, request.Method, data, headers, utf8: false));

            if (!_pinWarned && !string.IsNullOrEmpty(_pinnedKey()))
            {
                _pinWarned = true;
                Log.Warning("[HttpLegacyTransport] The pinned certificate key is not applied by this transport; the platform's standard certificate validation decides.");
            }
            return HttpTransfer.Start(HttpClientPool.Legacy, message);
        }
        catch (Exception e)
        {
            Log.Warning("[HttpLegacyTransport] The request to '" + url + "' could not be sent: " + e.Message);
            return HttpTransfer.Failed(url, e.Message);
        }
    }

    private static void Complete(IHttpRequest request, HttpTransfer transfer, string url)
    {
        var body = transfer.Body;
        var text = Encoding.UTF8.GetString(body);
        string? error = transfer.Failure;
        if (error == null && !transfer.IsSuccessStatus)
            error = string.Format(CultureInfo.InvariantCulture, "{0} {1}", transfer.Status, transfer.ReasonPhrase).TrimEnd();
        // The status comes from the transport's own error text, before a body's "error" entry replaces it.
        int status = StatusOf(error);
        error = HttpWire.ErrorFromBody(error, text);

        var response = new HttpResponse(request, text, error, body, transfer.Headers) { Status = status };
        if (HttpWebTransport.IsLogged(request))
            Log.Info(HttpWire.ResponseLog(transfer.FinalUrl.Length > 0 ? transfer.FinalUrl : url, response.Status, text, error, utf8: false));
        request.OnResponse?.Invoke(response);
    }

    /// <summary>200 without an error; else the error text as a number, or its first three characters when longer; else 0.</summary>
    internal static int StatusOf(string? error)
    {
        if (string.IsNullOrEmpty(error)) return 200;
        var digits = error.Length > 3 ? error[..3] : error;
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var status) ? status : 0;
    }
}
