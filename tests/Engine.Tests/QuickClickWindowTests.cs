using System.Diagnostics;
using Engine.Raylib;

namespace Engine.Tests;

/// <summary>A window test that also needs xdotool to send real clicks and keys to the window.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!RaylibHost.DisplayAvailable) Skip = "No display server (DISPLAY is not set); run the tests under xvfb-run.";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed; it sends the clicks.";
    }
}

[Collection("Engine")]
public sealed class QuickClickWindowTests : EngineTestBase
{

    protected override void Dispose(bool disposing)
    {
        EngineRuntime.Reset();
        base.Dispose(disposing);
    }

    [XdotoolFact]
    public void Clicks_and_key_taps_sent_to_the_window_all_arrive()
    {
        using var display = global::Tests.Shared.DisplayLock.Acquire();
        const string title = "Quick click test";
        int downs = 0, ups = 0, keys = 0;
        Process? sender = null;
        int sentAt = 0;
        RaylibHost.OverlayDrawers.Add(() =>
        {
            if (Input.GetMouseButtonDown(0)) downs++;
            if (Input.GetMouseButtonUp(0)) ups++;
            if (Input.GetKeyDown(KeyCode.A)) keys++;
            if (Time.FrameCount == 30)
            {
                // xdotool presses and releases at once: both reach the window within one poll. Windows of other
                // test processes may share the display, so the window is raised before each click.
                var script = $"w=$(xdotool search --name '{title}' | head -1); " +
                    "for i in 1 2 3 4 5 6; do xdotool windowraise $w mousemove --window $w 270 480 click 1; sleep 0.1; done; " +
                    "for i in 1 2 3 4 5 6; do xdotool key --window $w a; sleep 0.1; done";
                sender = Process.Start(new ProcessStartInfo("sh", ["-c", script]) { UseShellExecute = false });
            }
            if (sender is { HasExited: true } && sentAt == 0) sentAt = Time.FrameCount;
            if (sentAt > 0 && Time.FrameCount >= sentAt + 10) Application.Quit(); // all sent, and polled since
        });
        var host = new RaylibHost();
        var run = host.Run(new HostOptions { Title = title, MaxFrames = 3000 });
        sender?.WaitForExit(10_000);
        Assert.Equal(0, run);
        Assert.Equal((6, 6, 6), (downs, ups, keys));
    }
}
