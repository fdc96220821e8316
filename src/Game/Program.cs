using Engine;
using Engine.Raylib;
using Tarnel;

namespace Game;

public static class Program
{
    public const string Title = "Tarnel Hoops";

    static Program() => EngineRuntime.RegisterReset(static () => HostFactory = null);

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

    /// <summary>Names the application, sets its data folder, registers the game and the framework's start-up.</summary>
    public static void Configure(ProgramOptions options)
    {
        Application.ProductName = Title;
        Application.CompanyName = "Tarnel";
        Application.Identifier = "com.tarnel.hoops";
        if (options.DataDir != null) Application.SetPersistentDataPath(options.DataDir);
        GameSetup.Register();
        Scenes.Gameplay.GameplayScene.StartLevel = options.Level;
        Scenes.Gameplay.GameplayScene.AutoPlay = options.AutoPlay;
        EngineLoop.AddBeforeFirstSceneLoad(TarnelApplication.__Bootstrap);
        EngineLoop.AddBeforeFirstSceneLoad(static () => BackHandler.Instance.Load()); // Escape closes the top view, else asks to quit
    }

    /// <summary>Makes the host instead of the options' choice (tests).</summary>
    internal static Func<ProgramOptions, IHost>? HostFactory { get; set; }

    /// <summary>Registers the game and runs it on the host the options ask for.</summary>
    public static int Run(ProgramOptions options)
    {
        Configure(options);
        if (options.Scene != null && !SceneManager.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"error: no scene is named '{options.Scene}'. Scenes: {string.Join(", ", SceneManager.RegisteredScenes)}");
            return 2;
        }
        if (options.Screenshot != null && options.Headless)
            Console.Error.WriteLine("warning: --screenshot needs the window; the headless run writes no picture.");
        if (options.Stats && options.Headless)
            Console.Error.WriteLine("warning: --stats measures the window; the headless run has no real frame times.");

        var hostOptions = new HostOptions
        {
            Title = Title,
            StartScene = options.Scene,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        IHost host = HostFactory?.Invoke(options) ?? (options.Headless ? new HeadlessHost() : new RaylibHost());
        try
        {
            int rc = host.Run(hostOptions);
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
}
