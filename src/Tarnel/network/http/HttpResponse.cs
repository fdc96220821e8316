/*
 * Pairs an answer's text and raw body with its status, error and headers, for the callbacks.
 */
namespace Tarnel;

/// <summary>The answer to one HTTP request, built by the transport when the transfer has finished.</summary>
public sealed class HttpResponse : IHttpResponse
{
    public HttpResponse(IHttpRequest origin, string? text, string? error, object? data, Dictionary<string, string>? headers)
    {
        Origin = origin;
        Content = text ?? "";
        Error = error;
        Data = data;
        Headers = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
    }

    public object? Data { get; set; }

    public string? Error { get; set; }

    public string Content { get; set; }

    /// <summary>
    /// With the web transport, this can be 200 while Error is set, if the body breaks off.
    /// </summary>
    public int Status { get; set; }

    public IHttpRequest Origin { get; set; }

    public Dictionary<string, string> Headers { get; set; }

    /// <summary>
    /// Builds a new result each call, on success too; it shares this header dictionary.
    /// </summary>
    public HttpResult GetError() => new(Content, Error, Status, Headers);
}
