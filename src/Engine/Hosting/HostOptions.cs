namespace Engine.Hosting;

/// <summary>How a host runs the game.</summary>
public sealed record HostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Tarnel";

    /// <summary>PNG of the window's icon (hosts with a window); null keeps the platform's.</summary>
    public string? IconPath { get; init; }

    /// <summary>Whether the window's size and position are kept in the preferences between runs.</summary>
    public bool RememberWindow { get; init; }

    /// <summary>Scene to start in; null starts in the first registered scene.</summary>
    public string? StartScene { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>PNG written of the last frame (hosts that draw).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Fixed time step of the headless host.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public int ReferenceWidth { get; init; } = 1080;
    public int ReferenceHeight { get; init; } = 1920;
    public bool VSync { get; init; } = true;
}
