namespace Engine.Loop;

/// <summary>Frame timing: scaled and unscaled deltas, the time scale and the fixed step.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (0 while <see cref="TimeScale"/> is 0).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)ElapsedDouble;
    public static double ElapsedDouble { get; internal set; }
    public static float UnscaledTime => (float)UnscaledTimeDouble;
    public static double UnscaledTimeDouble { get; internal set; }

    /// <summary>Seconds since the host started: the wall clock on the desktop, the simulated clock headless.</summary>
    public static float RealtimeSinceStartup => (float)(RealtimeSource?.Invoke() ?? UnscaledTimeDouble);
    internal static Func<double>? RealtimeSource { get; set; }

    public static int FrameCount { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 1f / 50f;
    public static float FixedElapsed { get; internal set; }

    /// <summary>Longest scaled time one frame may advance (limits fixed steps after a stall).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Most fixed steps one frame runs. A slow frame that owes more drops the rest of its time instead of
    /// spiralling into ever longer frames (logged once).
    /// </summary>
    public static int MaximumFixedStepsPerFrame
    {
        get => _maxSteps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one fixed step per frame.");
            _maxSteps = value;
        }
    }

    private static int _maxSteps = DefaultMaximumFixedSteps;
    /// <summary>The start value of <see cref="MaximumFixedStepsPerFrame"/>.</summary>
    public const int DefaultMaximumFixedSteps = 4;

    /// <summary>True while fixed steps run.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The time scale is a number of 0 or more.");
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        ElapsedDouble = UnscaledTimeDouble = 0;
        FixedElapsed = 0;
        FrameCount = 0;
        FixedDeltaTime = 1f / 50f;
        MaximumDeltaTime = 1f / 3f;
        _maxSteps = DefaultMaximumFixedSteps;
        RealtimeSource = null;
        InFixedStep = false;
    }
}
