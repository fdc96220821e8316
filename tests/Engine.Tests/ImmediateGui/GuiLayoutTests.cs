/*
 * Checks that GuiLayout places controls properly in areas, groups, scroll views and windows, and
 * that text measuring feeds into those places. Most checks run a frame, read the resulting
 * rectangles from Gui.DrawList and compare them by order and edges, with some slack for margins.
 * Where a click matters, the rectangle found in the first frame tells the script where to tap in a
 * later one. Automatic layout takes a layout pass that collects sizes before the pass that draws,
 * so the callback should normally make the same calls in both.
 */
using System.Numerics;
using static Engine.Tests.ImmediateGui.GuiFixture;

namespace Engine.Tests.ImmediateGui;

/// <summary>
/// Same collection as the other GUI tests, because the engine state they use is static and must not
/// be used in parallel.
/// </summary>
[Collection("Engine")]
public class GuiLayoutTests
{
    /// <summary>
    /// Finds the first command whose whole text matches, in screen coordinates. First throws when
    /// the text was not drawn, which fails the test at that point.
    /// </summary>
    private static Rect TextRect(string text) => Gui.DrawList.Commands.First(c => c.Text == text).Rect;

    [Fact]
    public void A_vertical_group_stacks_controls_and_a_button_returns_its_click()
    {
        int clicks = 0;
        using var f = new GuiFixture(() =>
        {
            GuiLayout.BeginArea(new Rect(100, 100, 600, 1000));
            GuiLayout.Label("first");
            if (GuiLayout.Button("second")) clicks++;
            GuiLayout.Label("third");
            GuiLayout.EndArea();
        });
        f.Run(1);
        var a = TextRect("first"); var b = TextRect("second"); var c = TextRect("third");
        Assert.True(a.Y < b.Y && b.Y < c.Y);
        // The area starts at (100, 100), so this shows that the layout adds the area's offset.
        Assert.True(a.X >= 100 && a.Y >= 100);
        f.Script.Tap(2, b.Center);
        f.Run(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Flexible_space_pushes_the_rest_to_the_far_edge()
    {
        using var f = new GuiFixture(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 1000, 200));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("L", GuiLayout.Width(100));
            // The two buttons use 200 of the 1000 px, and the space takes what is left, pushing
            // "R" against the right edge.
            GuiLayout.FlexibleSpace();
            GuiLayout.Button("R", GuiLayout.Width(100));
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        f.Run(1);
        // Only the buttons fill a rectangle in this scene, so these commands are the two buttons
        // in call order.
        var buttons = Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.FillRect).Select(c => c.Rect).ToList();
        Assert.Equal(2, buttons.Count);
        Assert.Equal(100, buttons[0].Width, 1);
        Assert.True(buttons[0].X < 10);
        Assert.True(buttons[1].XMax > 990 && buttons[1].XMax <= 1000, $"right button ends at {buttons[1].XMax}");
    }

    [Fact]
    public void Stretching_buttons_share_a_row()
    {
        using var f = new GuiFixture(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 1000, 200));
            GuiLayout.BeginHorizontal();
            // The first two have no fixed width and divide what the 200 px button leaves; the
            // longer text gets the larger part.
            GuiLayout.Button("a"); GuiLayout.Button("bbbbbb"); GuiLayout.Button("c", GuiLayout.Width(200));
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        f.Run(1);
        var r = Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.FillRect).Select(c => c.Rect).ToList();
        Assert.Equal(200, r[2].Width, 1);
        Assert.True(r[0].XMax <= r[1].X && r[1].XMax <= r[2].X);
        Assert.True(r[2].XMax > 990);
        Assert.True(r[1].Width > r[0].Width);
    }

    [Fact]
    public void Word_wrapped_labels_grow_with_their_lines()
    {
        var wrap = new GuiStyle { FontSize = 20, WordWrap = true };
        using var f = new GuiFixture(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 110, 1000));
            // At size 20 a character is 11 px wide. "aa bb cc" takes 88 px, and with " dd" it
            // would take 121, more than the 110 available, so the text breaks there.
            GuiLayout.Label("aa bb cc dd ee ff", wrap); // 3 lines of 110 px
            GuiLayout.Label("after", new GuiStyle { FontSize = 20 });
            GuiLayout.EndArea();
        });
        f.Run(1);
        var lines = Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        Assert.Equal(new[] { "aa bb cc", "dd ee ff", "after" }, lines.Select(c => c.Text));
        // Two wrapped lines of 25 px each put the next label at y 50.
        Assert.Equal(50, lines[2].Rect.Y, 1);
    }

    [Fact]
    public void A_layout_scroll_view_fills_the_space_left_and_scrolls_its_lines()
    {
        var pos = new Vector2(0, 1e6f);
        Rect viewClip = default;
        using var f = new GuiFixture(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 800, 1000));
            pos = GuiLayout.BeginScrollView(pos);
            for (int i = 0; i < 100; i++) GuiLayout.Label("line " + i);
            GuiLayout.EndScrollView();
            // The fixed 100 px come off the area's 1000 first, so the scroll view may reach down
            // to 900 at most.
            GuiLayout.Button("below", GuiLayout.Height(100));
            GuiLayout.EndArea();
        });
        f.Run(2);
        var last = Gui.DrawList.Commands.First(c => c.Text == "line 99");
        // A command's clip is the visible part of the scroll view, so it gives the view's bounds
        // without a separate query.
        viewClip = last.Clip;
        var below = TextRect("below");
        Assert.True(viewClip.YMax <= 1000 - 100, $"view ends at {viewClip.YMax}");
        Assert.True(viewClip.Height > 700);
        Assert.True(last.Rect.YMax <= viewClip.YMax + 1 && last.Rect.Y > viewClip.Y, "scrolled to the end");
        Assert.True(below.Y > viewClip.YMax);
        Assert.True(pos.Y > 0 && pos.Y < 1e6f);
        // Lines scrolled out of view produce no draw commands at all.
        Assert.DoesNotContain("line 0", Gui.DrawList.Texts());
    }

    [Fact]
    public void An_empty_scroll_view_draws_its_frame()
    {
        // With no content there is nothing to scroll, so the 50 must fall back to zero, while the
        // frame still fills the area's height.
        var pos = new Vector2(0, 50);
        using var f = new GuiFixture(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 800, 600));
            pos = GuiLayout.BeginScrollView(pos);
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        });
        f.Run(2);
        Assert.Equal(Vector2.Zero, pos);
        Assert.Contains(Gui.DrawList.Commands, c => c.Kind == GuiDrawKind.FillRect && c.Rect.Height > 500);
    }

    [Fact]
    public void Window_content_is_laid_out_inside_the_window()
    {
        int clicks = 0;
        using var f = new GuiFixture(() => Gui.Window(99, new Rect(100, 200, 600, 800), _ =>
        {
            GuiLayout.Box("Filter");
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("Enter: ");
            GuiLayout.TextField("", GuiLayout.MinWidth(300));
            if (GuiLayout.Button("Send")) clicks++;
            GuiLayout.EndHorizontal();
        }, "Console"));
        f.Run(1);
        var send = TextRect("Send");
        var filter = TextRect("Filter");
        // Window content starts below the title bar, so y must exceed the window's 200 plus 56.
        Assert.True(filter.X > 100 && filter.Y > 200 + 56, "below the title bar");
        // The window's right edge is 100 + 600 = 700, and the row with its 300 px minimum field
        // has to end before it.
        Assert.True(send.XMax < 700);
        Assert.True(send.Y > filter.Y);
        f.Script.Tap(2, send.Center);
        f.Run(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Gives sizes that differ from the default on both axes, so a stale cached size cannot pass by
    /// chance.
    /// </summary>
    private sealed class WideMetric : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize * 2;
    }

    [Fact]
    public void A_new_text_metric_replaces_cached_sizes()
    {
        // No fixture is used here, so the test resets the engine itself to start from the default
        // measurer.
        EngineRuntime.Reset();
        var st = new GuiStyle { FontSize = 10 };
        // The default gives 5.5 px per character at size 10, so four characters are 22 wide and
        // 12.5 high.
        Assert.Equal(new Vector2(4 * 5.5f, 12.5f), st.CalcSize("abcd"));
        Gui.TextMeasurer = new WideMetric();
        // The same style and text are measured again: 4 × 10 wide and 2 × 10 high. Sizes cached
        // under the old measurer must not be returned.
        Assert.Equal(new Vector2(40, 20), st.CalcSize("abcd"));
        // Resetting puts the default measurer back, so the wide one does not leak into later
        // tests.
        EngineRuntime.Reset();
        Assert.Same(MonospaceTextMeasurer.Instance, Gui.TextMeasurer);
    }

    [Fact]
    public void A_layout_that_changes_during_the_drawing_pass_still_draws()
    {
        bool more = false;
        using var f = new GuiFixture(() =>
        {
            // The click arrives after the layout pass, so the label below is drawn in a pass whose
            // layout never saw it.
            if (GuiLayout.Button("toggle")) more = true;
            if (more) GuiLayout.Label("extra");
        });
        f.Run(1);
        f.Script.Tap(2, TextRect("toggle").Center);
        // The tap of frame 2 is released in frame 3, the last one run, so "extra" has to appear in
        // the same frame as the click.
        f.Run(2);
        Assert.Contains("extra", Gui.DrawList.Texts());
    }
}
