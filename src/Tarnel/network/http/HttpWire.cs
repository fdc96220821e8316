using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Engine;

namespace Tarnel;

/// <summary>What both transports share: the URL, the post id, query and form, headers, the error of a body and the log texts.</summary>
internal static class HttpWire
{
    public const string PostIdField = "tn_post_id";
    public const string Masked = "***";
    public const string JsonContentType = "application/json";

    private static readonly string[] SecretHeaders = ["authorization", "proxy-authorization", "cookie", "set-cookie"];
    private static readonly string[] SecretWords = ["password", "passwd", "pwd", "token", "key", "secret", "auth", "session"];

    /// <summary><see cref="IHttpRequest.CustomUrl"/>; else a path starting with "http" itself; else the server mode's URL of the path.</summary>
    public static string ResolveUrl(IHttpRequest request, IServerMode? serverMode)
    {
        if (!string.IsNullOrEmpty(request.CustomUrl)) return request.CustomUrl;
        var path = request.Path ?? "";
        if (path.StartsWith("http", StringComparison.Ordinal)) return path;
        if (serverMode == null) throw new InvalidOperationException("The HTTP transport has no server mode for the path '" + path + "'.");
        return serverMode.GetBaseUrl(path);
    }

    /// <summary>A POST body is never empty: a request without data gets one field holding a new GUID.</summary>
    public static void EnsurePostId(IHttpRequest request)
    {
        if (request.RequestData is { Count: > 0 }) return;
        request.RequestData = new Dictionary<string, object?> { [PostIdField] = Guid.NewGuid().ToString("D") };
    }

    public static bool HasData(IHttpRequest request) => request.RequestData is { Count: > 0 };

    /// <summary>"?" and the text fields as percent-encoded key=value pairs joined by "&amp;"; empty without text fields.</summary>
    public static string BuildQuery(IReadOnlyDictionary<string, object?>? data)
    {
        if (data == null || data.Count == 0) return "";
        var sb = new StringBuilder();
        foreach (var (key, value) in data)
        {
            if (value is byte[]) continue;
            sb.Append(sb.Length == 0 ? '?' : '&')
              .Append(Uri.EscapeDataString(key ?? ""))
              .Append('=')
              .Append(Uri.EscapeDataString(ValueText(value)));
        }
        return sb.ToString();
    }

    /// <summary>The form in the map's order: URL-encoded, or multipart when a field holds bytes.</summary>
    public static HttpContent BuildForm(Dictionary<string, object?> data)
    {
        if (!data.Values.Any(v => v is byte[]))
            return new FormUrlEncodedContent(data.Select(p => new KeyValuePair<string, string>(p.Key, ValueText(p.Value))));
        var multipart = new MultipartFormDataContent();
        foreach (var (key, value) in data)
        {
            if (value is byte[] bytes)
            {
                var part = new ByteArrayContent(bytes);
                part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                multipart.Add(part, key, "file.dat");
            }
            else
            {
                multipart.Add(new StringContent(ValueText(value)), key);
            }
        }
        return multipart;
    }

    /// <summary>The request data as a JSON body with the type "application/json".</summary>
    public static HttpContent BuildJson(Dictionary<string, object?>? data, HttpEncoding encoding)
    {
        var json = JsonUtil.Serialize(data);
        if (encoding == HttpEncoding.UTF8) json = JsonUtil.JsonUnicodeToUTF8(json);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = new MediaTypeHeaderValue(JsonContentType);
        return content;
    }

    /// <summary>A copy of the request's headers, taken when the request starts; null when it has none.</summary>
    public static Dictionary<string, string>? CopyHeaders(IHttpRequest request)
    {
        var headers = request.Headers;
        if (headers == null || headers.Count == 0) return null;
        var copy = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in headers) copy[k] = v ?? "";
        return copy;
    }

    /// <summary>Sets the headers on the message; a content header replaces the body's own (a caller's Content-Type wins).</summary>
    public static void ApplyHeaders(HttpRequestMessage message, Dictionary<string, string>? headers)
    {
        if (headers == null) return;
        foreach (var (name, value) in headers)
        {
            if (string.IsNullOrWhiteSpace(name)) continue;
            // A fresh message has no headers of its own; content headers are refused here and go to the body.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content == null) continue;
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
    }

    /// <summary>
    /// With an error and a body holding "{" and "}", the body's "error" entry: a list as each element and a newline,
    /// any other value as its text. A body that does not parse, or has no such entry (or a null one), keeps <paramref name="error"/>.
    /// </summary>
    public static string? ErrorFromBody(string? error, string body)
    {
        if (string.IsNullOrEmpty(error) || string.IsNullOrEmpty(body)) return error;
        if (!body.Contains('{') || !body.Contains('}')) return error;
        object? parsed;
        try { parsed = JsonObject.Parse(body); }
        catch (Exception) { return error; }
        if (parsed is not Dictionary<string, object?> map || !map.TryGetValue("error", out var value) || value == null) return error;
        if (value is List<object?> list)
        {
            var sb = new StringBuilder();
            foreach (var item in list) sb.Append(JsonText(item)).Append('\n');
            return sb.ToString();
        }
        return JsonText(value);
    }

    private static string JsonText(object? value) => JsonObject.CreateJsonObject(value).ToString();

    /// <summary>A form or query value as text, in the invariant culture.</summary>
    public static string ValueText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static bool IsSecretHeader(string name) =>
        SecretHeaders.Contains(name, StringComparer.OrdinalIgnoreCase) || IsSecretField(name);

    public static bool IsSecretField(string name)
    {
        foreach (var word in SecretWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A copy of the request data for logs, with secret fields as "***".</summary>
    public static Dictionary<string, object?>? MaskData(Dictionary<string, object?>? data)
    {
        if (data == null) return null;
        var masked = new Dictionary<string, object?>(data.Count);
        foreach (var (k, v) in data) masked[k] = IsSecretField(k) ? Masked : v;
        return masked;
    }

    public static Dictionary<string, string>? MaskHeaders(Dictionary<string, string>? headers)
    {
        if (headers == null) return null;
        var masked = new Dictionary<string, string>(headers.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in headers) masked[k] = IsSecretHeader(k) ? Masked : v;
        return masked;
    }

    /// <summary>The verbose request line: URL (with the query for GET), method, data and headers, secrets masked.</summary>
    public static string RequestLog(string url, bool withQuery, HttpMethod method, Dictionary<string, object?>? data,
        Dictionary<string, string>? headers, bool utf8)
    {
        var maskedData = MaskData(data);
        var sb = new StringBuilder();
        sb.Append(ColorUtil.GetTextColor(Color.Yellow, "HttpRequest")).Append('\n').Append(MaskUrl(url));
        if (withQuery) sb.Append(BuildQuery(maskedData));
        sb.Append('\n')
          .Append(string.Format(CultureInfo.InvariantCulture, "Method: {0}\n", method))
          .Append("Post: ").Append(Convert(maskedData.ToJsonFormat(), utf8))
          .Append("\nHeaders: ").Append(Convert(MaskHeaders(headers).ToJsonFormat(), utf8));
        return sb.ToString();
    }

    /// <summary>The verbose response line: the final URL and the status with the body, or status 0 with the error.</summary>
    public static string ResponseLog(string url, int status, string body, string? error, bool utf8)
    {
        var summary = status != 0
            ? new Dictionary<string, object?> { ["Status"] = status, ["Response"] = body }
            : new Dictionary<string, object?> { ["Status"] = 0, ["Error"] = error ?? "" };
        return ColorUtil.GetTextColor(Color.Cyan, "HttpResponse") + "\n" + MaskUrl(url) + "\n" + Convert(summary.ToJsonFormat(), utf8);
    }

    /// <summary>The URL with the values of secret query fields as "***".</summary>
    public static string MaskUrl(string url)
    {
        int q = url.IndexOf('?');
        if (q < 0) return url;
        var pairs = url[(q + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            int eq = pairs[i].IndexOf('=');
            if (eq < 0) continue;
            var key = pairs[i][..eq];
            string name;
            try { name = Uri.UnescapeDataString(key); }
            catch (UriFormatException) { name = key; }
            if (IsSecretField(name)) pairs[i] = key + "=" + Masked;
        }
        return url[..(q + 1)] + string.Join('&', pairs);
    }

    private static string Convert(string json, bool utf8) => utf8 ? JsonUtil.JsonUnicodeToUTF8(json) : json;
}
