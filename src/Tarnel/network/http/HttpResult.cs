namespace Tarnel;

/// <summary>The result handed first to every HTTP callback: the error (if any), the status, the response text and headers.</summary>
[Serializable]
public sealed class HttpResult
{
    public string? error;
    public int statusCode;
    public string origin;
    public Dictionary<string, string> responseHeader;

    public HttpResult(string? origin, string? error, int statusCode, Dictionary<string, string>? headers)
    {
        this.origin = origin ?? "";
        this.error = error;
        this.statusCode = statusCode;
        responseHeader = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
    }
}
