using System.Numerics;
using Engine;

namespace Tarnel.Tests.Diagnostics;

[Collection("Engine")]
public sealed class LogViewerGuiTests : EngineTestBase
{

    private static Vector2? Find(string text)
    {
        foreach (var c in Gui.DrawList.Commands)
            if (c.Kind == GuiDrawKind.Text && c.Text == text)
                return new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2);
        return null;
    }

    private static bool Shows(string fragment) =>
        Gui.DrawList.Commands.Any(c => c.Kind == GuiDrawKind.Text && c.Text != null && c.Text.Contains(fragment));

    private static void Click(HeadlessHost host, string button)
    {
        var p = Find(button) ?? throw new Xunit.Sdk.XunitException($"no '{button}' on screen");
        host.Script.Tap(Time.FrameCount + 1, p);
        host.RunFrames(3);
    }

    [Fact]
    public void Console_window_shows_lines_and_its_buttons_work()
    {
        var host = new HeadlessHost().Start();
        var v = Singleton<LogViewer>.Instance;
        v.Clear();
        for (int i = 0; i < 120; i++) Debug.Log("line " + i);
        Debug.LogError("broken");
        v.showLogs = true;
        host.RunFrames(2);
        Assert.True(Shows("Tarnel SDK - LogViewer"));
        Assert.True(Shows("] line 0"));
        Assert.True(Shows("Current Page: 0/2 Page"));

        Click(host, "Last Page");
        Assert.Equal(2, v.CurrentPage);
        Assert.True(Shows("] line 100"));
        Click(host, "Prev Page");
        Assert.Equal(1, v.CurrentPage);

        Click(host, "Show Setting");
        Assert.True(Shows("Setting Panel"));
        Assert.True(Shows("- Screen: 1080x1920"));

        Click(host, "[Pause] ||");
        Assert.Equal(0, Time.TimeScale);
        Click(host, "[Resume] I>");
        Assert.Equal(1, Time.TimeScale);

        Click(host, "Clear");
        Assert.DoesNotContain(v.Entries, e => e.message.StartsWith("line", StringComparison.Ordinal));
        Click(host, "Close");
        Assert.False(v.showLogs);
        Assert.False(Shows("Tarnel SDK - LogViewer"));
    }

    [Fact]
    public void More_unfolds_the_stack_and_copy_puts_it_on_the_clipboard()
    {
        var host = new HeadlessHost().Start();
        var v = Singleton<LogViewer>.Instance;
        v.Clear();
        v.HandleLog("look here", "at Game.Hoop.Score()", LogType.Warning);
        v.showLogs = true;
        host.RunFrames(2);
        Click(host, "More");
        Assert.True(v.Entries[0].showStack);
        Click(host, "Copy");
        Assert.Equal("look here\nat Game.Hoop.Score()", Clipboard.Text);
    }

    [Fact]
    public void Frame_rate_panel_shows_the_smoothed_frame_time()
    {
        var host = new HeadlessHost().Start();
        var v = Singleton<LogViewer>.Instance;
        v.IsShowFPS = true;
        host.RunFrames(120);
        Assert.True(Shows("Frame Rate"));
        Assert.True(Shows("16.7 ms (60 fps)"));
        Assert.Equal("0.0 ms (0 fps)", LogViewer.FpsText(0));
    }

    [Fact]
    public void Fps_component_measures_frames_per_real_second()
    {
        var host = new HeadlessHost(1f / 30f).Start();
        var c = new SceneObject("fps").AddComponent<FPSComponent>();
        c.targetFrameRate = 30;
        host.RunFrames(40);
        Assert.Equal("FPS: 30", c.fps);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(Shows("FPS: 30"));
    }
}
