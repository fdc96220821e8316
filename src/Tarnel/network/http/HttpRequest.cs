/*
 * Holds one request's settings and callbacks, which the transport reads while the request runs, so
 * changes made after creation can still take effect.
 */
namespace Tarnel;

/// <summary>A request of the HTTP layer. Redirects are not followed unless <see cref="RedirectLimit"/> is set.</summary>
public sealed class HttpRequest : IHttpRequest
{
    public const float DefaultTimeOut = 120f;

    public HttpRequest(string api, Dictionary<string, object?>? requestData, Action<int>? onProgress)
        : this(api, requestData, onProgress, null, HttpMethod.GET, HttpEncoding.Unicode)
    {
    }

    public HttpRequest(string api, Dictionary<string, object?>? requestData, Action<int>? onProgress,
        Dictionary<string, string>? headers, HttpMethod method, HttpEncoding encoding)
    {
        Path = api ?? "";
        RequestData = requestData;
        OnProgress = onProgress;
        // Kept, not copied: the facade passes its shared headers, so edits made before the
        // transport copies them at sending reach this request too.
        Headers = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Method = method;
        Encoding = encoding;
    }

    public HttpMethod Method { get; set; }

    public Action<int>? OnProgress { get; set; }

    public Action<IHttpResponse>? OnResponse { get; set; }

    /// <summary>
    /// Sending a POST with null or empty data replaces this with a one-field dictionary.
    /// </summary>
    public Dictionary<string, object?>? RequestData { get; set; }

    public Dictionary<string, string> Headers { get; }

    public float TimeOut { get; set; } = DefaultTimeOut;

    public string Path { get; set; }

    /// <summary>
    /// Wins over Path unless empty.
    /// </summary>
    public string CustomUrl { get; set; } = "";

    public HttpEncoding Encoding { get; set; }

    /// <summary>Whether the transport logs this request and its answer (with verbose logging on).</summary>
    public bool IsEnableLog { get; set; } = true;

    /// <summary>
    /// The web transport treats negatives as 0.
    /// </summary>
    public int RedirectLimit { get; set; }
}
