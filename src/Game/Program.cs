using Engine;
using Engine.Raylib;
using Game.Builders;
using Game.Gameplay;
using Game.Shell;
using Tarnel;

namespace Game;

public static class Program
{
    public const string Title = "Tarnel Hoops";

    static Program() => EngineRuntime.RegisterReset(static () => { HostFactory = null; AutoplayDataDir = null; });

    public static int Main(string[] args)
    {
        ProgramOptions options;
        try { options = ProgramOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }
        return Run(options);
    }

    /// <summary>The start-up profile of a way of running: window or headless, and the first scene.</summary>
    internal static string JitProfileName(ProgramOptions options)
    {
        var scene = options.Scene is { Length: > 0 and <= 40 } s && s.All(char.IsAsciiLetterOrDigit) ? s : "game";
        return (options.Headless ? "headless-" : "window-") + scene + ".jitprofile";
    }

    /// <summary>Names the application, sets its data folder, registers the game and the framework's start-up.</summary>
    public static void Configure(ProgramOptions options)
    {
        Application.ProductName = Title;
        Application.CompanyName = "Tarnel";
        Application.Identifier = "com.tarnel.hoops";
        var dataDir = options.DataDir;
        if (dataDir == null && options.Levels != null)
        {
            dataDir = AutoplayDataDir = Path.Combine(Path.GetTempPath(), "tarnel-hoops-autoplay-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            RemoveAutoplayData(keepName: true); // a folder left by an earlier process of the same id starts afresh
        }
        if (dataDir != null) Application.SetPersistentDataPath(dataDir);
        GameSetup.Register();
        GameplayScene.StartLevel = options.Level;
        EngineLoop.AddBeforeFirstSceneLoad(TarnelApplication.__Bootstrap);
        EngineLoop.AddBeforeFirstSceneLoad(static () => BackHandler.Instance.Load()); // Escape closes the top view, else asks to quit
        if (options.AutoPlay)
        {
            var levels = options.Levels;
            AutoplayRun.Start(levels?.First, levels?.Last);
            EngineLoop.AddBeforeFirstSceneLoad(() =>
            {
                if (levels is { } l) StorageUserInfo.Instance.Level.Value = l.First;
                AutoPlayer.Create();
            });
        }
    }

    /// <summary>Makes the host instead of the options' choice (tests).</summary>
    internal static Func<ProgramOptions, IHost>? HostFactory { get; set; }
    /// <summary>The fresh data folder of an autoplay run over a range of levels, removed when the run ends.</summary>
    private static string? AutoplayDataDir;

    /// <summary>Registers the game and runs it on the host the options ask for.</summary>
    public static int Run(ProgramOptions options)
    {
        Configure(options);
        if (options.Scene != null && !SceneManager.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"error: no scene is named '{options.Scene}'. Scenes: {string.Join(", ", SceneManager.RegisteredScenes)}");
            return 2;
        }
        // the program's own process only: tests and other hosts of this code keep their runtime as it is
        if (System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly) StartupJit.Start(JitProfileName(options));
        if (options.Screenshot != null && options.Headless)
            Console.Error.WriteLine("warning: --screenshot needs the window; the headless run writes no picture.");
        if (options.Stats && options.Headless)
            Console.Error.WriteLine("warning: --stats measures the window; the headless run has no real frame times.");

        var hostOptions = new HostOptions
        {
            Title = Title,
            IconPath = ShellArt.IconPath,
            RememberWindow = true,
            StartScene = options.Scene,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        IHost host = HostFactory?.Invoke(options) ?? (options.Headless ? new HeadlessHost() : new RaylibHost());
        if (host is RaylibHost)
        {
            CodeWarmUp.Include(typeof(TarnelApplication).Assembly, typeof(Program).Assembly);
            TarnelApplication.WarmUpInBackground(); // while the window opens
        }
        try
        {
            int rc = host.Run(hostOptions);
            if (options.Levels is { } range)
            {
                Console.WriteLine(AutoplayRun.Summary());
                if (AutoplayRun.Failed > 0 || AutoplayRun.Completed < range.Last - range.First + 1) rc = rc == 0 ? 1 : rc;
                RemoveAutoplayData();
            }
            if (host is RaylibHost window && options.Frames != null && window.SecondsRun > 0)
                Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "{0} frames in {1:F2} s ({2:F1} fps)", window.FramesRun, window.SecondsRun, window.FramesRun / window.SecondsRun));
            if (host is RaylibHost shown && options.Stats) Console.WriteLine(shown.FrameTimes.Summary());
            return rc;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static void RemoveAutoplayData(bool keepName = false)
    {
        if (AutoplayDataDir == null) return;
        try { if (Directory.Exists(AutoplayDataDir)) Directory.Delete(AutoplayDataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"warning: the autoplay data folder '{AutoplayDataDir}' was not removed: {e.Message}"); }
        if (!keepName) AutoplayDataDir = null;
    }
}
