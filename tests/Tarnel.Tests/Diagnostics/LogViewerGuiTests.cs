/*
 * Drives the log console and the FPS component through a headless host and checks what they draw.
 * A test starts a host, changes the LogViewer singleton or scripts taps, runs frames, and then
 * reads the text commands in Gui.DrawList. Find turns a label into a tap position, Click performs
 * the tap, and Shows and AssertFullyDrawn inspect the outcome. Frames have to run between a state
 * change and a look at the draw list, since the list reflects what was drawn, not the current
 * state.
 */
using System.Numerics;
using Engine;

namespace Tarnel.Tests.Diagnostics;

/// <summary>
/// Gui, Time and the LogViewer singleton are static state, so the shared collection keeps these
/// tests from running in parallel with other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class LogViewerGuiTests : EngineTestBase
{

    /// <summary>
    /// Matches the whole label and returns the centre of the first hit, or null when it is not
    /// drawn. A rect at x 10 with width 40 gives x 30.
    /// </summary>
    private static Vector2? Find(string text)
    {
        foreach (var c in Gui.DrawList.Commands)
            if (c.Kind == GuiDrawKind.Text && c.Text == text)
                return new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2);
        return null;
    }

    private static bool Shows(string fragment) =>
        Gui.DrawList.Commands.Any(c => c.Kind == GuiDrawKind.Text && c.Text != null && c.Text.Contains(fragment));

    /// <summary>
    /// Schedules the tap for the coming frame, because the script is addressed by frame number,
    /// then runs three frames so the tap is handled and the window redrawn before the caller
    /// asserts. A label that is not drawn fails the test by name.
    /// </summary>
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
        // Looks for the numbered lines instead of an empty list, so other entries logged in the
        // meantime do not fail the test.
        Assert.DoesNotContain(v.Entries, e => e.message.StartsWith("line", StringComparison.Ordinal));
        Click(host, "Close");
        Assert.False(v.showLogs);
        Assert.False(Shows("Tarnel SDK - LogViewer"));
    }

    /// <summary>The drawn text starting with <paramref name="prefix"/>, whole inside its clip and the canvas.</summary>
    private static void AssertFullyDrawn(string prefix)
    {
        var hits = Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text != null && c.Text.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.True(hits.Count > 0, $"'{prefix}' is not drawn; drawn: " + string.Join(" | ", Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text + " " + c.Rect + " " + c.Clip)));
        foreach (var c in hits)
        {
            // Half a pixel of slack absorbs float rounding. The clip is checked on four sides, the
            // canvas on the right and bottom.
            var inside = c.Rect.X >= c.Clip.X - 0.5f && c.Rect.XMax <= c.Clip.XMax + 0.5f && c.Rect.Y >= c.Clip.Y - 0.5f &&
                c.Rect.YMax <= c.Clip.YMax + 0.5f && c.Rect.XMax <= Screen.Width + 0.5f && c.Rect.YMax <= Screen.Height + 0.5f;
            Assert.True(inside, $"'{c.Text}' at {c.Rect} is cut by its clip {c.Clip} or the canvas");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void Settings_panel_and_control_row_are_sized_from_their_measured_content(int fontSize)
    {
        var host = new HeadlessHost().Start();
        var v = Singleton<LogViewer>.Instance;
        // The 0 row keeps the viewer's current font size; the 40 row forces large text, which
        // would be cut if panel sizes were fixed.
        if (fontSize > 0) v.FONT_SIZE = fontSize;
        v.showLogs = true;
        host.RunFrames(2);
        Click(host, "Show Advance");
        AssertFullyDrawn("Filter Log");
        // This label depends on the mode flag, so the expected text is chosen from the viewer's
        // state.
        AssertFullyDrawn(v.isFilterContent ? "Search Log" : "Send Cmd");

        Click(host, "Show Setting");
        foreach (var text in new[] { "- Version: ", "- Device Unique Id:", SystemInfo.DeviceUniqueIdentifier, "- GC Size: ", "Pause with Log", "Font Default", "Text Color", "WHITE", "BLUE", "GREEN", "BLACK" })
            AssertFullyDrawn(text);
    }

    [Fact]
    public void More_unfolds_the_stack_and_copy_puts_it_on_the_clipboard()
    {
        var host = new HeadlessHost().Start();
        var v = Singleton<LogViewer>.Instance;
        v.Clear();
        // Calls the handler directly to supply a known stack, which Copy later joins to the
        // message with a newline.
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
        // Runs long enough for the smoothed value to settle at 1/60 s, shown as 16.7 ms.
        host.RunFrames(120);
        Assert.True(Shows("Frame Rate"));
        Assert.True(Shows("16.7 ms (60 fps)"));
        // A frame time of zero must give 0 fps, not a division by zero.
        Assert.Equal("0.0 ms (0 fps)", LogViewer.FpsText(0));
    }

    [Fact]
    public void Fps_component_measures_frames_per_real_second()
    {
        var host = new HeadlessHost(1f / 30f).Start();
        var c = new SceneObject("fps").AddComponent<FPSComponent>();
        c.targetFrameRate = 30;
        // At 1/30 s per frame, 40 frames cover about 1.33 s, enough for a reading taken over a
        // full second.
        host.RunFrames(40);
        Assert.Equal("FPS: 30", c.fps);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(Shows("FPS: 30"));
    }
}
