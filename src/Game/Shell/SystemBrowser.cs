using System.Diagnostics;
using Tarnel;

namespace Game.Shell;

/// <summary>Opens web pages in the system browser. Only absolute http and https addresses are handed over.</summary>
public static class SystemBrowser
{
    /// <summary>Replaces the launcher (tests); null restores the platform's.</summary>
    public static Action<string>? Launcher { get; set; }

    static SystemBrowser() => Engine.Hosting.EngineRuntime.RegisterReset(static () => Launcher = null);

    /// <summary>Opens <paramref name="url"/>; false (and a log line) when it is not a web address or no browser starts.</summary>
    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Not a web address, not opened: '" + url + "'.");
            return false;
        }
        try
        {
            if (Launcher != null) Launcher(uri.AbsoluteUri);
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false })?.Dispose();
            else Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("The browser could not be started for '" + uri.AbsoluteUri + "': " + e.Message);
            return false;
        }
    }
}
