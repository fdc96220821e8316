using Engine;

namespace Tarnel;

/// <summary>
/// The HTTP facade (reached as <see cref="ModuleHandler.Web"/>): fetches bytes, text or decoded JSON from URLs and
/// API paths of the configured server. Every answer goes first to <see cref="preHandleRespone"/> (which reports
/// every status other than 200 to the application's event dispatcher), then to the caller's callback, on the main thread.
/// </summary>
public sealed class HttpHandler : Singleton<HttpHandler>
{
    /// <summary>The pinned server key (upper-case hexadecimal public key); empty: the platform's validation decides.</summary>
    public string Certificate_Public_Key = "";

    [NonSerialized] private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    [NonSerialized] private IHttp? _http;

    public event Action<IHttpResponse>? preHandleRespone;

    /// <summary>The headers sent with every request made through the facade.</summary>
    public Dictionary<string, string> Headers => _headers;

    /// <summary>The transport in use; a facade placed in a scene (not created) loads the configured one on first use.</summary>
    public IHttp Transport
    {
        get
        {
            if (_http == null) LoadConfig(TarnelApplication.Setting.ServerModeHttp);
            return _http!;
        }
    }

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        LoadConfig(TarnelApplication.Setting.ServerModeHttp);
        preHandleRespone += PreProcessHttp;
    }

    /// <summary>Installs a new web transport for <paramref name="mode"/>; requests already running finish on the old one.</summary>
    public void LoadConfig(IServerMode mode)
    {
        var transport = new HttpWebTransport(() => Certificate_Public_Key);
        transport.Init(mode);
        _http = transport;
    }

    public void SetHeader(string key, string data) => _headers[key] = data;

    public void RemoveHeader(string key) => _headers.Remove(key);

    public void ClearHeader() => _headers.Clear();

    /// <summary>The hook's own handler: every status other than 200 is an HTTP error for the application.</summary>
    public void PreProcessHttp(IHttpResponse response)
    {
        var result = response.GetError();
        if (result.statusCode != 200) TarnelApplication.Dispatcher.SetHttpError(result);
    }

    public IHttpRequest GetByte(string url, DelegateHttpCallbackByte? callback, Action<int>? onProgress,
        Dictionary<string, object?>? requestData = null, HttpMethod method = HttpMethod.GET,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        Request(Create("", url, requestData, onProgress, method, encoding, isEnableLog,
            callback == null ? null : r => callback(r.GetError(), r.Data as byte[])));

    public IHttpRequest SendUrl(string url, DelegateHttpCallbackText? callback, Action<int>? onProgress,
        Dictionary<string, object?>? requestData = null, HttpMethod method = HttpMethod.GET,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        Request(Create("", url, requestData, onProgress, method, encoding, isEnableLog,
            callback == null ? null : r => callback(r.GetError(), r.Content)));

    public IHttpRequest SendUrl<T>(string url, DelegateHttpCallback<T>? callback, Action<int>? onProgress,
        Dictionary<string, object?>? requestData = null, HttpMethod method = HttpMethod.GET,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        Request(Create("", url, requestData, onProgress, method, encoding, isEnableLog,
            callback == null ? null : r => callback(r.GetError(), Decode<T>(r))));

    public IHttpRequest SendUrl<T>(string url, DelegateHttpCallbackList<T>? callback, Action<int>? onProgress,
        Dictionary<string, object?>? requestData = null, HttpMethod method = HttpMethod.GET,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        Request(Create("", url, requestData, onProgress, method, encoding, isEnableLog,
            callback == null ? null : r => callback(r.GetError(), Decode<List<T>>(r))));

    public IHttpRequest Send<T>(string api, DelegateHttpCallback<T>? callback, Action<int>? onProgress,
        Dictionary<string, object?>? requestData = null, HttpMethod method = HttpMethod.GET,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        Request(Create(api, "", requestData, onProgress, method, encoding, isEnableLog,
            callback == null ? null : r => callback(r.GetError(), Decode<T>(r))));

    public IHttpRequest Send<T>(string api, DelegateHttpCallbackList<T>? callback, Action<int>? onProgress,
        Dictionary<string, object?>? requestData = null, HttpMethod method = HttpMethod.GET,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        Request(Create(api, "", requestData, onProgress, method, encoding, isEnableLog,
            callback == null ? null : r => callback(r.GetError(), Decode<List<T>>(r))));

    /// <summary>Hands <paramref name="httpRequest"/> to the transport and returns it.</summary>
    public IHttpRequest Request(IHttpRequest httpRequest)
    {
        Transport.Request(httpRequest);
        return httpRequest;
    }

    private HttpRequest Create(string api, string url, Dictionary<string, object?>? requestData, Action<int>? onProgress,
        HttpMethod method, HttpEncoding encoding, bool isEnableLog, Action<IHttpResponse>? callback) =>
        new(api, requestData, onProgress, _headers, method, encoding)
        {
            CustomUrl = url ?? "",
            TimeOut = HttpRequest.DefaultTimeOut,
            IsEnableLog = isEnableLog,
            OnResponse = response =>
            {
                preHandleRespone?.Invoke(response);
                callback?.Invoke(response);
            },
        };

    /// <summary>The body read as <typeparamref name="T"/> when the answer has no error and a body; otherwise none.</summary>
    private static T? Decode<T>(IHttpResponse response)
    {
        if (!string.IsNullOrEmpty(response.Error) || string.IsNullOrEmpty(response.Content)) return default;
        try
        {
            return response.Content.JsonToObject<T>();
        }
        catch (Exception e)
        {
            Log.Warning("[HttpHandler] The answer is not JSON of " + typeof(T).Name + ": " + e.Message);
            return default;
        }
    }
}
