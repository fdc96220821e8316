/*
 * Checks the immediate-mode controls, scroll views, windows and tinting by playing scripted
 * pointer, touch and key input against a headless host. A test hands its drawing code to a
 * GuiFixture, schedules input by absolute frame number, runs frames and then looks at captured
 * variables or at Gui.DrawList. The drawing code runs again on every pass, so a scroll position or
 * window rectangle lives in a captured local that the callback assigns from the control's result.
 * Time.FrameCount carries on across Run calls, so later input must be scheduled after the frames
 * already run.
 */
using System.Numerics;
using static Engine.Tests.ImmediateGui.GuiFixture;

namespace Engine.Tests.ImmediateGui;

/// <summary>
/// xUnit runs the tests of one collection one after another. They share static state such as Gui,
/// Input and Time, which parallel tests would overwrite for each other.
/// </summary>
[Collection("Engine")]
public class GuiControlTests
{
    [Fact]
    public void A_button_clicks_once_on_release_inside()
    {
        // Frame numbers are stored instead of a count, so one assertion pins both a single click
        // and its moment: the tap of frame 3 is released in frame 4.
        var clicks = new List<int>();
        using var f = new GuiFixture(() => { if (Gui.Button(new Rect(100, 100, 200, 80), "OK")) clicks.Add(Time.FrameCount); });
        f.Script.Tap(3, P(150, 140));
        f.Run(10);
        Assert.Equal(new[] { 4 }, clicks);
        Assert.Contains("OK", Gui.DrawList.Texts());
    }

    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 180, so (290, 170) is still inside and (400, 400)
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(150, 140, 400, 400, 0)] // released outside
    [InlineData(400, 400, 150, 140, 0)] // pressed outside
    [InlineData(150, 140, 290, 170, 1)] // moved but stayed inside
    public void A_button_needs_press_and_release_inside(float x0, float y0, float x1, float y1, int expected)
    {
        int clicks = 0;
        using var f = new GuiFixture(() => { if (Gui.Button(new Rect(100, 100, 200, 80), "OK")) clicks++; });
        f.Script.PointerDown(2, P(x0, y0)).PointerMove(3, P(x1, y1)).PointerUp(4, P(x1, y1));
        f.Run(8);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Press_and_release_in_one_frame_clicks()
    {
        int clicks = 0;
        using var f = new GuiFixture(() => { if (Gui.Button(new Rect(0, 0, 100, 100), "x")) clicks++; });
        // Both events are queued in one script step, so a button that compared only the pointer
        // state at the end of each frame would miss this click.
        f.Script.At(2, () => { Input.QueuePointerDown(P(50, 50)); Input.QueuePointerUp(P(50, 50)); });
        f.Run(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_finger_clicks_a_button_too()
    {
        int clicks = 0;
        using var f = new GuiFixture(() => { if (Gui.Button(new Rect(0, 0, 100, 100), "x")) clicks++; });
        f.Script.At(2, () => Input.QueueTouchDown(0, P(50, 50))).At(3, () => Input.QueueTouchUp(0, P(50, 50)));
        f.Run(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_the_pointer()
    {
        int clicks = 0;
        // Enabled is set inside the callback because it applies to the controls drawn after it in
        // that pass.
        using var f = new GuiFixture(() => { Gui.Enabled = false; if (Gui.Button(new Rect(0, 0, 100, 100), "x")) clicks++; });
        f.Script.Tap(2, P(50, 50));
        f.Run(4);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_toggle_flips_per_click()
    {
        bool on = false;
        using var f = new GuiFixture(() => on = Gui.Toggle(new Rect(0, 0, 300, 60), on, "Log"));
        f.Script.Tap(2, P(20, 30));
        f.Run(4);
        Assert.True(on);
        // The first Run ended at frame 4, so the second tap gets a frame that is still to come.
        f.Script.Tap(6, P(20, 30));
        f.Run(4);
        Assert.False(on);
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_press_and_loses_focus_on_a_press_elsewhere()
    {
        string text = "ab";
        using var f = new GuiFixture(() => text = Gui.TextField(new Rect(0, 0, 500, 60), text));
        f.Script.At(2, () => Input.QueueText("zz")); // no focus yet: ignored
        f.Script.Tap(3, P(50, 30));
        // The control character is dropped, so "ab" becomes "abcd". Backspace then leaves "abc",
        // and Home moves the caret so that "X" goes in front: "Xabc".
        f.Script.At(6, () => Input.QueueText("cd\u0001"));
        f.Script.KeyPress(8, KeyCode.Backspace);
        f.Script.KeyPress(10, KeyCode.Home);
        f.Script.At(12, () => Input.QueueText("X"));
        f.Run(13);
        Assert.Equal("Xabc", text);
        Assert.True(Gui.HasKeyboardFocus);
        // The point lies outside the 500 by 60 field, so the press takes the focus away and the
        // "q" typed later has no receiver.
        f.Script.Tap(15, P(800, 800));
        f.Script.At(18, () => Input.QueueText("q"));
        f.Run(8);
        Assert.Equal("Xabc", text);
        Assert.False(Gui.HasKeyboardFocus);
    }

    [Fact]
    public void A_text_field_keeps_to_its_length_limit()
    {
        string text = "";
        using var f = new GuiFixture(() => text = Gui.TextField(new Rect(0, 0, 500, 60), text, maxLength: 3));
        // Typing past the limit is cut, not refused as a whole: the first three of the six
        // characters stay.
        f.Script.Tap(2, P(50, 30)).At(5, () => Input.QueueText("abcdef"));
        f.Run(6);
        Assert.Equal("abc", text);
    }

    /// <summary>
    /// Builds drawing code for a 400 by 500 view. BeginScrollView returns the corrected position,
    /// which goes back to the caller's variable through set, so the next pass starts from it. The
    /// content is 370 wide and fits, which leaves only vertical scrolling.
    /// </summary>
    private static Action ScrollList(Func<Vector2> get, Action<Vector2> set, float contentHeight = 2000) => () =>
    {
        var pos = Gui.BeginScrollView(new Rect(0, 0, 400, 500), get(), new Rect(0, 0, 370, contentHeight));
        Gui.Label(new Rect(0, 0, 300, 40), "top");
        Gui.EndScrollView();
        set(pos);
    };

    [Fact]
    public void A_scroll_view_clamps_to_its_content()
    {
        // The furthest scroll is content height less view height, 2000 - 500 = 1500. Drawing alone
        // applies the clamp, with no input needed.
        var pos = new Vector2(0, 99999);
        using var f = new GuiFixture(ScrollList(() => pos, p => pos = p));
        f.Run(2);
        Assert.Equal(new Vector2(0, 1500), pos);
        pos = new Vector2(-50, -50);
        f.Run(1);
        Assert.Equal(Vector2.Zero, pos);
    }

    [Fact]
    public void Content_shorter_than_the_view_does_not_scroll()
    {
        // Here 200 - 500 is negative, so the range has to collapse to zero and must not give a
        // negative position.
        var pos = new Vector2(0, 300);
        using var f = new GuiFixture(ScrollList(() => pos, p => pos = p, contentHeight: 200));
        f.Run(1);
        Assert.Equal(Vector2.Zero, pos);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_view()
    {
        var pos = Vector2.Zero;
        using var f = new GuiFixture(ScrollList(() => pos, p => pos = p));
        f.Script.PointerMove(2, P(200, 200)).At(3, () => Input.QueueScroll(-1));
        f.Run(4);
        Assert.True(pos.Y > 0);
        float afterWheel = pos.Y;
        // The pointer travels from y 400 to y 100, which adds 300 to whatever the wheel scrolled.
        // The last argument of the assertion below is a precision of one decimal place.
        f.Script.Drag(6, P(200, 400), P(200, 100), 6); // content follows the finger upwards
        f.Run(10);
        Assert.Equal(afterWheel + 300, pos.Y, 1);
    }

    [Fact]
    public void Dragging_a_scroll_view_does_not_click_the_button_under_the_finger()
    {
        int clicks = 0;
        var pos = Vector2.Zero;
        using var f = new GuiFixture(() =>
        {
            pos = Gui.BeginScrollView(new Rect(0, 0, 400, 500), pos, new Rect(0, 0, 370, 2000));
            if (Gui.Button(new Rect(0, 0, 370, 1000), "big")) clicks++;
            Gui.EndScrollView();
        });
        // Press and release both land on the 1000 high button, so the click is absent only because
        // the scroll view took over the gesture.
        f.Script.Drag(2, P(200, 300), P(200, 200), 4);
        f.Run(8);
        Assert.Equal(0, clicks);
        Assert.Equal(100, pos.Y, 1);
        // A tap without movement must still click. With the content scrolled by 100, the button
        // covers y -100 to 900 of the view and still lies under y 300.
        f.Script.Tap(Time.FrameCount + 1, P(200, 300));
        f.Run(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_window_moves_when_its_title_bar_is_dragged()
    {
        var rect = new Rect(100, 100, 500, 400);
        int clicks = 0;
        using var f = new GuiFixture(() => rect = Gui.Window(7, rect, _ =>
        {
            // Control positions are relative to the window's corner. After the move to (250, 300)
            // this button starts at (270, 400) on the screen, so the later tap at (300, 420) hits
            // it; at the old place it would have missed.
            if (Gui.Button(new Rect(20, 100, 200, 60), "in")) clicks++;
        }, "Title"));
        f.Run(2);
        // The drag covers (150, 200), which takes the corner from (100, 100) to (250, 300) and
        // leaves the size alone.
        f.Script.Drag(3, P(200, 120), P(350, 320), 5);
        f.Run(8);
        Assert.Equal(new Rect(250, 300, 500, 400), rect);
        // controls move with the window
        f.Script.Tap(Time.FrameCount + 1, P(250 + 50, 300 + 120));
        f.Run(4);
        Assert.Equal(1, clicks);
        Assert.Contains("Title", Gui.DrawList.Texts());
    }

    [Fact]
    public void A_dragged_window_keeps_its_title_bar_on_the_screen()
    {
        var rect = new Rect(100, 100, 500, 400);
        using var f = new GuiFixture(() => rect = Gui.Window(1, rect, _ => { }, "T"));
        f.Run(1);
        // Unlimited, the move of -620 would put the window at y -520; it stops at 0 so that the
        // title bar can still be grabbed.
        f.Script.Drag(2, P(200, 120), P(200, -500), 3);
        f.Run(5);
        Assert.Equal(0, rect.Y);
    }

    [Fact]
    public void The_close_button_closes_the_window()
    {
        bool open = true;
        var rect = new Rect(100, 100, 500, 400);
        // The window gets open by reference and clears it on a click. The callback then stops
        // drawing the window, which is why its title is gone from the draw list.
        using var f = new GuiFixture(() => { if (open) rect = Gui.Window(3, rect, _ => { }, "Panel", ref open); });
        f.Run(1);
        // The button's place is read from the first frame's draw list, so the test does not depend
        // on the title bar's measurements.
        var close = Gui.DrawList.Commands.First(c => c.Text == "x").Rect;
        f.Script.Tap(2, close.Center + new Vector2(2, 2));
        f.Run(3);
        Assert.False(open);
        // The close button sits in the draggable title bar; an unchanged rectangle shows that
        // pressing it did not also move the window.
        Assert.Equal(new Rect(100, 100, 500, 400), rect);
        Assert.DoesNotContain("Panel", Gui.DrawList.Texts());
    }

    [Fact]
    public void The_top_window_takes_the_press_and_a_pressed_window_comes_to_the_front()
    {
        int back = 0, front = 0;
        using var f = new GuiFixture(() =>
        {
            Gui.Window(1, new Rect(0, 0, 600, 600), _ => { if (Gui.Button(new Rect(0, 0, 600, 600), "b")) back++; });
            Gui.Window(2, new Rect(100, 100, 300, 300), _ => { if (Gui.Button(new Rect(0, 0, 300, 300), "f")) front++; });
        });
        f.Run(1);
        // WindowOrder runs from back to front, so the last id is the window on top.
        Assert.Equal(new[] { 1, 2 }, Gui.WindowOrder);
        f.Script.Tap(2, P(200, 200));
        f.Run(3);
        Assert.Equal((0, 1), (back, front));
        // Window 2 ends at 400 on both axes, so only window 1 lies under (500, 500); the press
        // clicks its button and also raises it.
        f.Script.Tap(6, P(500, 500));
        f.Run(3);
        Assert.Equal((1, 1), (back, front));
        Assert.Equal(new[] { 2, 1 }, Gui.WindowOrder);
        // window 1 now covers window 2's area
        f.Script.Tap(Time.FrameCount + 1, P(200, 200));
        f.Run(3);
        Assert.Equal((2, 1), (back, front));
        var texts = Gui.DrawList.Texts().ToList();
        // Later commands paint over earlier ones, so the raised window's text must come after the
        // other's.
        Assert.True(texts.IndexOf("f") < texts.IndexOf("b"), "the front window draws last");
    }

    [Fact]
    public void The_pointer_over_a_window_or_control_is_reported()
    {
        using var f = new GuiFixture(() =>
        {
            Gui.Window(1, new Rect(0, 0, 300, 300), _ => { });
            Gui.Button(new Rect(500, 500, 100, 100), "b");
            // A label does not count as a control under the pointer, so its area reports the same
            // as empty screen.
            Gui.Label(new Rect(800, 800, 100, 100), "label");
        });
        f.Run(1);
        Assert.True(Gui.IsPointerOver(P(150, 150)));
        Assert.True(Gui.IsPointerOver(P(550, 550)));
        Assert.False(Gui.IsPointerOver(P(850, 850)));
        Assert.False(Gui.IsPointerOver(P(1000, 1500)));
    }

    [Fact]
    public void A_throwing_OnGUI_is_logged_and_the_next_frame_still_draws()
    {
        int frames = 0;
        using var f = new GuiFixture(() =>
        {
            // This counts calls of the callback, not frames, since the layout pass calls it too.
            frames++;
            // The throw skips EndVertical, and the horizontal group below stays open as well.
            // Later passes must start with clean layout state, or the window would not be drawn at
            // the end.
            Gui.Window(1, new Rect(0, 0, 300, 300), _ => { GuiLayout.BeginVertical(); if (frames < 4) throw new InvalidOperationException("boom"); GuiLayout.EndVertical(); });
            GuiLayout.BeginHorizontal(); // never ended
        });
        var errors = new List<string>();
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        f.Run(4);
        Assert.NotEmpty(errors);
        Assert.Contains(Gui.DrawList.Commands, c => c.Kind == GuiDrawKind.FillRect);
    }

    /// <summary>
    /// There is no fixture here: the call comes straight from the test body, outside any OnGUI
    /// pass.
    /// </summary>
    [Fact]
    public void Gui_calls_outside_OnGUI_are_refused() =>
        Assert.Throws<InvalidOperationException>(() => Gui.Button(new Rect(0, 0, 1, 1), "x"));

    [Fact]
    public void Tint_multiplies_text_and_rich_text_colours()
    {
        using var f = new GuiFixture(() =>
        {
            Gui.Color = new Color(1, 1, 1, 0.5f);
            Gui.ContentColor = Color.Red;
            // The colour tag splits the label into two text commands, the plain run first and the
            // green run second.
            Gui.Label(new Rect(0, 0, 600, 50), "a <color=#00FF00>b</color>");
            Gui.DrawImage(new Rect(0, 100, 64, 64), "texture-handle");
        });
        f.Run(1);
        var image = Gui.DrawList.Commands.Single(c => c.Kind == GuiDrawKind.Image);
        Assert.Equal(("texture-handle", 0.5f), (image.Image, image.Color.A));
        var texts = Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        // Channels are multiplied: the plain text keeps its own red because the content colour's
        // red is 1, and its alpha becomes 0.5 through Gui.Color.
        Assert.Equal(new Color(0.92549026f * 1, 0, 0, 0.5f).R, texts[0].Color.R, 3);
        Assert.Equal(0.5f, texts[0].Color.A, 3);
        Assert.Equal(new Color(0, 0, 0, 0.5f), texts[1].Color); // green × red = black
    }
}
