/*
 * Holds a server's address and builds its base URL from the virtual Domain and Port, so a subclass
 * that overrides either of them, or GetBaseUrl() itself, also changes the URLs built for API
 * paths.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A server mode over a domain (loopback when empty), a port and a protocol.</summary>
public abstract class AbstractServerMode : IServerMode
{
    public const string LoopbackDomain = "127.0.0.1";

    protected Protocols _protocol;
    protected string _domain;
    protected int _port;
    /// <summary>
    /// Stays null unless a subclass fills it; GetExtraInfo answers null both then and for a key it
    /// lacks.
    /// </summary>
    protected Dictionary<string, object?>? _extraInfo;

    protected AbstractServerMode(string? domain, int port, Protocols protocol)
    {
        _domain = string.IsNullOrEmpty(domain) ? LoopbackDomain : domain;
        _port = port;
        _protocol = protocol;
    }

    public virtual int Port => _port;

    public virtual string Domain => _domain;

    public virtual string GetBaseUrl() => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Domain, Port);

    public virtual string GetBaseUrl(string api) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GetBaseUrl(), api);

    public virtual object? GetExtraInfo(string key) =>
        _extraInfo != null && _extraInfo.TryGetValue(key, out var v) ? v : null;

    public virtual Protocols Protocol => _protocol;
}
