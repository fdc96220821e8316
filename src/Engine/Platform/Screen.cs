namespace Engine.Platform;

/// <summary>The game's logical screen: the reference canvas the host letterboxes into its window.</summary>
public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;
    /// <summary>Value of <see cref="SleepTimeout"/> that follows the system setting.</summary>
    public const int SystemSetting = -2;

    public static int Width { get; internal set; } = 1080;
    public static int Height { get; internal set; } = 1920;
    public static float Dpi { get; internal set; } = 96f;
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Window size in device pixels (equal to the logical size headless).</summary>
    public static int WindowWidth { get; internal set; } = 1080;
    public static int WindowHeight { get; internal set; } = 1920;

    public static void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen size is positive.");
        Width = width;
        Height = height;
    }

    internal static void Reset()
    {
        Width = 1080;
        Height = 1920;
        WindowWidth = 1080;
        WindowHeight = 1920;
        Dpi = 96f;
        SleepTimeout = SystemSetting;
    }
}
