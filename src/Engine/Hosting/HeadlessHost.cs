using Engine.Loop;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window and no sound, with a fixed time step, frames back to back.
/// Real time is simulated: it advances by the step each frame.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private bool _started;

    public HeadlessHost(float fixedStep = 1f / 60f)
    {
        if (!(fixedStep > 0)) throw new ArgumentOutOfRangeException(nameof(fixedStep), "The step is a positive number of seconds.");
        Step = fixedStep;
    }

    /// <summary>Seconds each frame advances.</summary>
    public float Step { get; set; }

    public InputScript Script { get; } = new();

    /// <summary>Boots the engine and loads <paramref name="startScene"/> (null: the first registered scene, if any).</summary>
    public HeadlessHost Start(string? startScene = null)
    {
        if (_started) return this;
        _started = true;
        Application.IsHeadless = true;
        Time.RealtimeSource = null; // simulated: unscaled time
        Time.FixedDeltaTime = Step;
        EngineRuntime.Boot(startScene);
        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        if (!_started) Start();
        Script.Apply(Time.FrameCount + 1);
        EngineLoop.RunFrame(Step);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Application.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds) => RunFrames((int)Math.Ceiling(seconds / Step - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Shutdown()
    {
        if (!_started) return;
        EngineRuntime.Shutdown();
        _started = false;
    }

    public int Run(HostOptions options)
    {
        Step = options.FixedStep;
        Screen.SetResolution(options.ReferenceWidth, options.ReferenceHeight);
        Screen.WindowWidth = options.ReferenceWidth;
        Screen.WindowHeight = options.ReferenceHeight;
        Start(options.StartScene);
        int frames = 0;
        while (!Application.QuitRequested && (options.MaxFrames is not { } max || frames < max))
        {
            Frame();
            frames++;
        }
        Shutdown();
        return 0;
    }
}
