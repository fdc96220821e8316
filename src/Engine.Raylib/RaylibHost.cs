using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The desktop host: a resizable window showing the reference canvas letterboxed, the mouse as the primary
/// pointer in canvas pixels, real time, vsync or a 60 fps cap, and a clean shutdown when the window closes.
/// </summary>
public sealed class RaylibHost : IHost
{
    private static readonly RColor Letterbox = new(18, 20, 26, 255);

    static RaylibHost() => EngineRuntime.RegisterReset(static () =>
    {
        OverlayDrawers.Clear();
        DefaultFontPath = null;
    });

    /// <summary>Drawers run every frame after the 3D pass, inside the canvas, in canvas pixels (top-left origin).</summary>
    public static List<Action> OverlayDrawers { get; } = new();

    /// <summary>Font file of 3D texts that name none; null picks the first TTF under the program's Assets folder.</summary>
    public static string? DefaultFontPath { get; set; }

    /// <summary>Frames the last <see cref="Run"/> drew and the seconds it ran them for.</summary>
    public int FramesRun { get; private set; }
    public double SecondsRun { get; private set; }

    /// <summary>Real frame times of the last <see cref="Run"/> after its first second.</summary>
    public FrameTimes FrameTimes { get; private set; } = new();

    /// <summary>True when a window can probably open (a display server is named, or the platform has one of its own).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run(HostOptions options)
    {
        if (!DisplayAvailable)
        {
            Console.Error.WriteLine("No display is available for the window (DISPLAY is not set); use --headless or run under a display server.");
            return 3;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        GuiDrawer.Prefetch(named: Engine.UI.Label.DefaultFont); // rasterised on workers while the window opens
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var saved = options.RememberWindow ? WindowPlacement.Load() : null;
        RL.InitWindow(Math.Max(64, saved?.Width ?? options.WindowWidth), Math.Max(64, saved?.Height ?? options.WindowHeight), options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable display or OpenGL 3.3).");
            return 3;
        }
        SetIcon(options.IconPath);
        if (saved is { } place) WindowPlacement.Restore(place);
        RaylibRenderer? renderer = null;
        var clock = Stopwatch.StartNew();
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(0); // paced below, against deadlines, so late frames do not lower the average
            Screen.SetResolution(options.ReferenceWidth, options.ReferenceHeight);
            UpdateWindowSize();
            Time.FixedDeltaTime = options.FixedStep;
            RaylibImages.Install();
            OverlayDrawers.Add(UiDrawer.Draw); // the UI canvas, under the immediate-mode GUI
            OverlayDrawers.Add(GuiDrawer.Install());

            renderer = new RaylibRenderer(options.ReferenceWidth, options.ReferenceHeight);
            RaylibRenderer.Current = renderer;
            HostPlatform.Install(new HostPlatform
            {
                RealtimeClock = () => clock.Elapsed.TotalSeconds,
                Render = renderer.Render,
                Audio = new RaylibAudioBackend(),
                ReadClipboard = static () => RL.GetClipboardText_() ?? "",
                WriteClipboard = static text => RL.SetClipboardText(text),
            });
            var input = new RaylibInput();
            MouseButtonHook.TryInstall();
            CodeWarmUp.Include(typeof(RaylibHost).Assembly);
            EngineRuntime.Boot(options.StartScene);
            Prepare(renderer);
            SceneManager.SceneLoaded += OnSceneLoaded;

            bool focused = true, paused = false;
            int frames = 0;
            var loopClock = Stopwatch.StartNew();
            var times = FrameTimes = new FrameTimes();
            double last = 0, deadline = 0;
            // input is read after every poll of the window's events: the one ending each frame and those while waiting
            Action poll = () => { RL.PollInputEvents(); input.Sample(ToCanvas); };
            while (!RL.WindowShouldClose() && !Application.QuitRequested && (options.MaxFrames is not { } max || frames < max))
            {
                UpdateWindowSize();
                bool nowFocused = RL.IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; EngineLoop.BroadcastFocus(focused); }
                bool nowPaused = RL.IsWindowMinimized();
                if (nowPaused != paused) { paused = nowPaused; EngineLoop.BroadcastPause(paused); }
                // drawn at the size shown; a screenshot keeps every reference pixel
                renderer.SetScale(options.ScreenshotPath != null ? 1f : Fit().scale);
                if (FullScreenPressed()) ToggleFullScreen();
                double now = loopClock.Elapsed.TotalSeconds;
                times.FrameStart(now);
                EngineLoop.RunFrame(frames == 0 ? 0f : (float)(now - last));
                last = now;
                Present(renderer);
                input.Sample(ToCanvas);
                frames++;
                if (frames == 1) CodeWarmUp.StartInBackground(); // after the first frame, so start-up does not wait on it
                deadline = Pace(loopClock, deadline, poll);
            }
            if (options.RememberWindow) WindowPlacement.Save();
            FramesRun = frames;
            SecondsRun = loopClock.Elapsed.TotalSeconds;
            int rc = 0;
            if (options.ScreenshotPath is { } shot)
            {
                try { renderer.SaveCanvasPng(shot); }
                catch (Exception e) { Console.Error.WriteLine($"Screenshot failed: '{shot}' cannot be written: {e.Message}"); rc = 1; }
            }
            EngineRuntime.Shutdown();
            return rc;
        }
        finally
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            HostPlatform.Uninstall();
            RaylibRenderer.Current = null;
            renderer?.Dispose();
            MouseButtonHook.Uninstall();
            RL.CloseWindow();
        }
    }

    /// <summary>F11, or Enter with Alt held.</summary>
    private static bool FullScreenPressed() =>
        RL.IsKeyPressed(KeyboardKey.F11)
        || (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) && (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));

    /// <summary>Borderless full screen on the window's monitor and back to the window as it was.</summary>
    private static void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    private static unsafe void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (!File.Exists(path))
        {
            Engine.Platform.Debug.LogWarning($"The window icon '{path}' is missing.");
            return;
        }
        var img = RL.LoadImage(path);
        if (img.Data == null) return;
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(img);
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>Most time the pacer makes up by running frames back to back; a longer stall is written off.</summary>
    internal const double MaxCatchUp = 0.25;

    /// <summary>
    /// Waits for the next frame's slot at <see cref="Application.TargetFrameRate"/> (60 by default). Slots run on
    /// from the loop's start, so a late frame is made up by the next ones not waiting, up to <see cref="MaxCatchUp"/>.
    /// It sleeps in 1 ms steps, reading the window's input after each, then spins the last stretch.
    /// </summary>
    private double Pace(Stopwatch clock, double deadline, Action poll)
    {
        int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        double now = clock.Elapsed.TotalSeconds;
        deadline = NextDeadline(deadline, now, 1.0 / fps);
        while ((now = clock.Elapsed.TotalSeconds) < deadline)
        {
            if (deadline - now > _sleepMargin)
            {
                Thread.Sleep(1);
                _sleepMargin = SleepMargin(_sleepMargin, clock.Elapsed.TotalSeconds - now);
                poll();
            }
            else Thread.SpinWait(64);
        }
        return deadline;
    }

    /// <summary>How long before a deadline the pacer stops sleeping and spins; it follows how late sleeps wake.</summary>
    private double _sleepMargin = MinSleepMargin;

    internal const double MinSleepMargin = 0.002, MaxSleepMargin = 0.008;

    /// <summary>
    /// The margin after a 1 ms sleep that took <paramref name="slept"/> seconds: it jumps up to cover a late wake
    /// (a busy machine) and eases back down over about a second of frames.
    /// </summary>
    internal static double SleepMargin(double margin, double slept)
    {
        double needed = slept + 0.0005;
        margin = needed > margin ? needed : margin - (margin - MinSleepMargin) * 0.01;
        return Math.Clamp(margin, MinSleepMargin, MaxSleepMargin);
    }

    /// <summary>The slot after <paramref name="deadline"/>, moved up to at most <see cref="MaxCatchUp"/> behind <paramref name="now"/>.</summary>
    internal static double NextDeadline(double deadline, double now, double step) =>
        Math.Max(deadline + step, now - MaxCatchUp);

    /// <summary>
    /// Load-time work that would otherwise stall the first frames: the physics world takes the scene's colliders,
    /// and an unseen pass of the cameras uploads meshes, textures and font atlases and lets the driver build its shaders.
    /// </summary>
    private static void Prepare(RaylibRenderer renderer)
    {
        EngineLoop.FindSystem<PhysicsSystem>()?.Flush();
        renderer.Prewarm();
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (RaylibRenderer.Current is { } r) r.PrepareResources();
    }

    /// <summary>The GPU texture of an engine texture while the window is open (for overlay drawers), else false.</summary>
    public static bool TryGetGpuTexture(Engine.Rendering.Texture2D texture, out Raylib_cs.Texture2D gpu)
    {
        gpu = default;
        if (RaylibRenderer.Current?.Upload(texture) is not { } t) return false;
        gpu = t;
        return true;
    }

    private static void UpdateWindowSize()
    {
        HostPlatform.SetWindow(RL.GetScreenWidth(), RL.GetScreenHeight(), 96f * MathF.Max(1f, RL.GetWindowScaleDPI().X));
    }

    /// <summary>Where a canvas of <paramref name="canvas"/> pixels sits, letterboxed, in a window of <paramref name="window"/> pixels.</summary>
    internal static (Vector2 offset, float scale) Letterboxed(Vector2 window, Vector2 canvas)
    {
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        if (!(scale > 0)) return (Vector2.Zero, 0);
        return ((window - canvas * scale) / 2, scale);
    }

    /// <summary>Canvas pixels of a window point (outside the canvas when the point is on a bar).</summary>
    internal static Vector2 WindowToCanvas(Vector2 point, Vector2 window, Vector2 canvas)
    {
        var (offset, scale) = Letterboxed(window, canvas);
        return scale > 0 ? (point - offset) / scale : Vector2.Zero;
    }

    private static Vector2 WindowSize => new(Screen.WindowWidth, Screen.WindowHeight);
    private static Vector2 CanvasSize => new(Screen.Width, Screen.Height);

    private static (Vector2 offset, float scale) Fit() => Letterboxed(WindowSize, CanvasSize);

    private static Vector2 ToCanvas(Vector2 window) => WindowToCanvas(window, WindowSize, CanvasSize);

    private static void Present(RaylibRenderer renderer)
    {
        var (offset, scale) = Fit();
        var canvas = renderer.Canvas.Texture;
        RL.BeginDrawing();
        RL.ClearBackground(Letterbox);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var size = CanvasSize * scale;
        RL.DrawTexturePro(canvas, new Rectangle(0, 0, canvas.Width, -canvas.Height),
            new Rectangle(offset.X, offset.Y, size.X, size.Y), Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndDrawing();
    }
}
