namespace Tarnel;

/// <summary>One HTTP request as a transport reads it.</summary>
public interface IHttpRequest
{
    /// <summary>Redirects followed at most; 0 follows none.</summary>
    int RedirectLimit { get; set; }

    /// <summary>The full URL; when empty the URL comes from <see cref="Path"/>.</summary>
    string CustomUrl { get; set; }

    /// <summary>An API path of the server mode, or a full URL when it starts with "http".</summary>
    string Path { get; set; }

    /// <summary>Seconds; carried for callers, not applied by the transports.</summary>
    float TimeOut { get; set; }

    HttpMethod Method { get; set; }

    Dictionary<string, object?>? RequestData { get; set; }

    /// <summary>Headers sent with the request; read when the transport starts it.</summary>
    Dictionary<string, string> Headers { get; }

    /// <summary>Download progress in whole percentages, 0 to 100.</summary>
    Action<int>? OnProgress { get; set; }

    Action<IHttpResponse>? OnResponse { get; set; }

    HttpEncoding Encoding { get; set; }
}
