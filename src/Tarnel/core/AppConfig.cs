using System.Globalization;

namespace Tarnel;

/// <summary>Builds the effective client settings from the selected distributor.</summary>
public sealed class AppConfig
{
    public const string ZoneNameKey = "ZoneName";

    private ITarnelClientSettings _setting = null!;

    public AppConfig() => InitSetting();

    public ITarnelClientSettings Setting => _setting;

    public void InitSetting()
    {
        var zone = AppSetting.GetExtraInfo<string>(ZoneNameKey);
        if (string.IsNullOrEmpty(zone)) zone = AppSetting.EnvironmentName;
        var socket = new SocketServerMode(AppSetting.SocketUrl, AppSetting.SocketPort, AppSetting.SocketProtocol, zone);
        var http = new HttpServerMode(AppSetting.HttpUrl, AppSetting.HttPort, AppSetting.WebProtocol);
        _setting = new DefaultSetting(socket, http);
    }

    /// <summary>Selects another distributor and rebuilds the effective settings.</summary>
    public void ChangeDistribute(int index)
    {
        if (index < 0 || index >= AppSetting.Instance.distributors.Count)
        {
            Log.Error($"[AppConfig] No distributor {index}; there are {AppSetting.Instance.distributors.Count}.");
            return;
        }
        AppSetting.Instance.selectedDistributeIndex = index;
        InitSetting();
        // A facade not created yet reads the new mode when it is.
        if (Singleton<HttpHandler>.IsAvailabel) HttpHandler.Instance.LoadConfig(_setting.ServerModeHttp);
    }

    /// <summary>The socket server; its extra information holds the zone.</summary>
    public sealed class SocketServerMode : AbstractServerMode
    {
        public SocketServerMode(string? domain, int port, Protocols protocol, string zoneName) : base(domain, port, protocol)
        {
            _extraInfo = new Dictionary<string, object?> { [ZoneNameKey] = zoneName };
        }
    }

    /// <summary>The HTTP server; its base URL leaves out the protocol's default port.</summary>
    public sealed class HttpServerMode : AbstractServerMode
    {
        public HttpServerMode(string? domain, int port, Protocols protocol) : base(domain, port, protocol) { }

        public override string GetBaseUrl()
        {
#pragma warning disable CA1308 // URL schemes are written lower-case
            var scheme = Protocol.ToString().ToLowerInvariant();
#pragma warning restore CA1308
            bool defaultPort = (Protocol == Protocols.HTTP && Port == 80) || (Protocol == Protocols.HTTPS && Port == 443);
            return defaultPort
                ? string.Format(CultureInfo.InvariantCulture, "{0}://{1}", scheme, Domain)
                : string.Format(CultureInfo.InvariantCulture, "{0}://{1}:{2}", scheme, Domain, Port);
        }
    }
}
