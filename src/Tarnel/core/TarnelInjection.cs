namespace Tarnel;

/// <summary>Lazy access to the startup injections: configuration, JSON and log.</summary>
public static class TarnelInjection
{
    private static ITarnelConfigInjection? _config;
    private static ITarnelJsonInjection? _json;

    public static ITarnelConfigInjection? Configuration =>
        _config ??= ServiceProvider.CreateInjection<ITarnelConfigInjection>("");

    public static ITarnelJsonInjection? Json =>
        _json ??= ServiceProvider.CreateInjection<ITarnelJsonInjection>("");

    internal static void Reset()
    {
        _config = null;
        _json = null;
    }
}
