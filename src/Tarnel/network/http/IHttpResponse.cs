namespace Tarnel;

/// <summary>The answer to one HTTP request.</summary>
public interface IHttpResponse
{
    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    int Status { get; set; }

    /// <summary>The failure text; null or empty on success.</summary>
    string? Error { get; set; }

    /// <summary>The raw body bytes.</summary>
    object? Data { get; set; }

    /// <summary>The body as text.</summary>
    string Content { get; set; }

    Dictionary<string, string> Headers { get; set; }

    /// <summary>A new result of this answer (also for a success).</summary>
    HttpResult GetError();

    IHttpRequest Origin { get; set; }
}
