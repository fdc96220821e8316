namespace Tarnel;

/// <summary>Lazy access to the startup injections: configuration, JSON and log. An empty answer is asked for again next time.</summary>
public static class TarnelInjection
{
    private static ITarnelConfigInjection? _config;
    private static ITarnelJsonInjection? _json;
    private static ITarnelLogsInjection? _log;

    public static ITarnelConfigInjection? Configuration =>
        _config ??= ServiceProvider.CreateInjection<ITarnelConfigInjection>("");

    public static ITarnelJsonInjection? Json =>
        _json ??= ServiceProvider.CreateInjection<ITarnelJsonInjection>("");

    public static ITarnelLogsInjection? Log =>
        _log ??= ServiceProvider.CreateInjection<ITarnelLogsInjection>("");

    internal static void Reset()
    {
        _config = null;
        _json = null;
        _log = null;
    }
}
