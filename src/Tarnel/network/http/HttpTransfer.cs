using System.Globalization;

namespace Tarnel;

/// <summary>
/// One request on a background task: sends it, reads the body while counting the bytes, and records the
/// outcome. The main thread polls <see cref="IsDone"/> and <see cref="Progress"/>; the outcome fields are
/// complete once <see cref="IsDone"/> is true.
/// </summary>
internal sealed class HttpTransfer
{
    private const int ChunkSize = 16 * 1024;

    private volatile bool _done;
    private long _received;
    private long _length = -1;

    private HttpTransfer(string url) => FinalUrl = url;

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public int Status { get; private set; }

    public string ReasonPhrase { get; private set; } = "";

    public Version Version { get; private set; } = System.Net.HttpVersion.Version11;

    public byte[] Body { get; private set; } = [];

    /// <summary>Why no answer came (a connection or TLS failure); null when one came.</summary>
    public string? Failure { get; private set; }

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The URL that answered, after any redirects followed.</summary>
    public string FinalUrl { get; private set; }

    public bool IsDone => _done;

    /// <summary>The downloaded share of the body, 0 to 1; 0 while the length is unknown, 1 when done.</summary>
    public float Progress
    {
        get
        {
            if (_done) return 1f;
            long length = Interlocked.Read(ref _length);
            if (length <= 0) return 0f;
            return (float)Math.Min(1.0, Interlocked.Read(ref _received) / (double)length);
        }
    }

    public bool IsSuccessStatus => Status is >= 200 and <= 299;

    /// <summary>Starts <paramref name="message"/> on the thread pool; the transfer owns and disposes it.</summary>
    public static HttpTransfer Start(HttpClient client, HttpRequestMessage message)
    {
        var transfer = new HttpTransfer(message.RequestUri?.AbsoluteUri ?? "");
        _ = Task.Run(() => transfer.RunAsync(client, message));
        return transfer;
    }

    /// <summary>A transfer that failed before it could be sent.</summary>
    public static HttpTransfer Failed(string url, string failure)
    {
        var transfer = new HttpTransfer(url) { Failure = failure };
        transfer._done = true;
        return transfer;
    }

    private async Task RunAsync(HttpClient client, HttpRequestMessage message)
    {
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            Status = (int)response.StatusCode;
            ReasonPhrase = response.ReasonPhrase ?? "";
            Version = response.Version;
            if (response.RequestMessage?.RequestUri is { } answered) FinalUrl = answered.IsAbsoluteUri ? answered.AbsoluteUri : answered.ToString();
            foreach (var h in response.Headers) Headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) Headers[h.Key] = string.Join(", ", h.Value);
            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref _length, length);
            Body = await ReadBodyAsync(response.Content).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Failure = Describe(e);
        }
        finally
        {
            message.Dispose();
            _done = true;
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        long length = Interlocked.Read(ref _length);
        using var buffer = new MemoryStream(length > 0 && length < int.MaxValue ? (int)length : 0);
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The failure and its innermost cause, e.g. a refused connection or a rejected certificate.</summary>
    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) || inner.Message == e.Message
            ? e.Message
            : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", e.Message, inner.Message);
    }
}
