using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>Facts about the running application and its platform.</summary>
public static class Application
{
    private static string? _dataPath;

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    /// <summary>Every console line of the engine and of code that logs through <see cref="Debug"/>.</summary>
    public static event LogCallback? LogMessageReceived;

    /// <summary>Raised when the application begins to quit, after the components' quit callbacks.</summary>
    public static event Action? Quitting;

    public static string ProductName { get; set; } = "Tarnel";
    public static string CompanyName { get; set; } = "Tarnel";
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.tarnel.game";

    /// <summary>The platform the game reports; the editor value enables editor-only paths.</summary>
    public static RuntimePlatform Platform { get; set; } = DesktopPlatform();

    public static bool IsEditor => Platform == RuntimePlatform.Editor;
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool IsPlaying { get; internal set; }
    public static bool IsQuitting { get; private set; }

    /// <summary>Set by a host that has a window; headless hosts leave it false.</summary>
    public static bool IsHeadless { get; internal set; } = true;

    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical blanks per frame: 0 off, 1 every blank, 2 every second blank (hosts with a window honour it).</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Frames the graphics driver may queue; -1 leaves it to the driver.</summary>
    public static int MaxQueuedFrames { get; set; } = -1;

    /// <summary>Version text of this engine layer.</summary>
    public static string EngineVersion => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>Identifier of the application's cloud project; empty when it has none.</summary>
    public static string CloudProjectId { get; set; } = "";

    /// <summary>True for a development build (the Debug configuration, or forced by the program).</summary>
    public static bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>English name of the system's language, e.g. "English"; "Unknown" when the system names none.</summary>
    public static string SystemLanguage
    {
        get
        {
            var c = System.Globalization.CultureInfo.CurrentUICulture;
            while (!c.IsNeutralCulture && c.Parent != System.Globalization.CultureInfo.InvariantCulture) c = c.Parent;
            return c.Name.Length == 0 || string.IsNullOrEmpty(c.EnglishName) ? "Unknown" : c.EnglishName;
        }
    }
    public static bool RunInBackground { get; set; } = true;

    /// <summary>Reachability of the internet; the desktop reports LAN, tests set it as they need.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The user's data folder for this product (see <see cref="SetPersistentDataPath"/>).</summary>
    public static string PersistentDataPath
    {
        get
        {
            var p = _dataPath ?? DefaultDataPath();
            try { Directory.CreateDirectory(p); }
            catch (Exception e) { Debug.LogWarning($"Cannot create the data folder '{p}': {e.Message}"); }
            return p;
        }
    }

    /// <summary>Overrides the persistent data folder (the program's --data-dir); null restores the default.</summary>
    public static void SetPersistentDataPath(string? path)
    {
        Preferences.SaveIfDirty(); // changes made so far belong to the old folder
        _dataPath = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
        Preferences.Reload();
    }

    /// <summary>Read-only data shipped with the program.</summary>
    public static string DataPath => Path.Combine(AppContext.BaseDirectory, "Assets");
    public static string StreamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets");
    public static string TemporaryCachePath => Path.Combine(Path.GetTempPath(), CompanyName, ProductName);

    /// <summary>The user's cache folder for this product: kept between runs, safe to delete (not created here).</summary>
    public static string UserCachePath
    {
        get
        {
            string baseDir;
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Sanitize(CompanyName), Sanitize(ProductName), "Cache");
            if (OperatingSystem.IsMacOS())
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
                baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            }
            return Path.Combine(baseDir, Sanitize(CompanyName), Sanitize(ProductName));
        }
    }

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void Quit()
    {
        QuitRequested = true;
    }

    public static bool QuitRequested { get; internal set; }

    internal static void RaiseLog(string message, string stack, LogType type)
    {
        var h = LogMessageReceived;
        if (h == null) return;
        foreach (LogCallback cb in h.GetInvocationList())
        {
            try { cb(message, stack, type); }
            catch (Exception e)
            {
                // A failing listener must not take logging down; report it once on stderr.
                try { Console.Error.WriteLine($"[log listener failed] {e.GetType().Name}: {e.Message}"); } catch { }
            }
        }
    }

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static RuntimePlatform DesktopPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    private static string DefaultDataPath()
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, Sanitize(CompanyName), Sanitize(ProductName));
    }

    private static string Sanitize(string s)
    {
        foreach (var c in Path.GetInvalidFileNameChars()) s = s.Replace(c, '_');
        return s.Length == 0 ? "_" : s;
    }

    public static string OperatingSystemName => RuntimeInformation.OSDescription;

    internal static void Reset()
    {
        LogMessageReceived = null;
        Quitting = null;
        ProductName = "Tarnel";
        CompanyName = "Tarnel";
        Version = "1.0.0";
        Identifier = "com.tarnel.game";
        Platform = DesktopPlatform();
        IsPlaying = false;
        IsQuitting = false;
        IsHeadless = true;
        QuitRequested = false;
        TargetFrameRate = -1;
        VSyncCount = 1;
        MaxQueuedFrames = -1;
        CloudProjectId = "";
        IsDebugBuild =
#if DEBUG
            true;
#else
            false;
#endif
        InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        RunInBackground = true;
        _dataPath = null;
    }
}
