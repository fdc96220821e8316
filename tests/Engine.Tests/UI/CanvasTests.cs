/*
 * Checks UI layout, drawing, pointer events, scrolling and text input on a headless host. A test
 * opens a UiFixture, builds elements under its Root, queues input for chosen frame numbers on
 * Script and calls Run to play those frames. Results are read from layout rectangles, from the
 * draw list in UiSystem.Current, or from lists that listeners fill. Coordinates are pixels with y
 * growing downwards; the canvas is 1080 by 1920 at scale 1, so a centred element sits around (540,
 * 960), and the tap positions below rest on that.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

/// <summary>
/// The tests share static engine state such as UiSystem.Current, EventSystem.Current and
/// Canvas.LayoutPasses. xUnit runs classes of one collection one after another, which keeps them
/// from disturbing each other.
/// </summary>
[Collection("Engine")]
public class CanvasTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot point lands on the anchor point
    /// plus anchoredPosition. For the margin row: width 1080 - 40 = 1040, and x = 540 - 1040 / 2 =
    /// 20. For the bottom-right row: x = 1080 - 10 - 200 = 870, since pivot 1 puts the right edge
    /// on the anchor.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1080 x 1920 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 440, 910, 200, 100)] // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 10, 20, 200, 100)] // top-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 870, 1800, 200, 100)] // bottom-right corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1080, 1920)] // stretched
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60, 20, 30, 1040, 1860)] // stretched with a margin
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 50, 0, 300, 0, 50, 1080, 300)] // a top strip
    public void Anchors_pivot_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var f = new UiFixture();
        var r = UiFactory.Element("e", f.Root, Vector2.Zero);
        r.Set(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(px, py), new Vector2(x, y), new Vector2(w, h));
        f.Run(1);
        Assert.Equal(new Rect(ex, ey, ew, eh), r.Rect);
    }

    [Fact]
    public void Offsets_move_the_corners_of_a_stretched_rectangle()
    {
        using var f = new UiFixture();
        var r = UiFactory.Stretched("e", f.Root);
        // Offsets are measured from the matching anchor corner, so a positive OffsetMin and a
        // negative OffsetMax both shrink the rectangle: width 1080 - 10 - 30 = 1040, height 1920 -
        // 20 - 40 = 1860. The rectangle is read without running a frame.
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 1040, 1860), r.Rect);
    }

    [Fact]
    public void A_column_places_its_active_children_with_padding_and_spacing()
    {
        using var f = new UiFixture();
        var col = UiFactory.Element("col", f.Root, new Vector2(400, 1000));
        // Anchors and pivot at zero put the column at the canvas origin, so the expected child
        // rectangles need no extra offset.
        col.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 1000));
        var layout = col.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = new RectOffset(10, 20, 30, 0);
        layout.Spacing = 5;
        var a = UiFactory.Element("a", col.Transform, new Vector2(100, 50));
        var hidden = UiFactory.Element("hidden", col.Transform, new Vector2(100, 70));
        var b = UiFactory.Element("b", col.Transform, new Vector2(100, 60));
        var ignored = UiFactory.Element("ignored", col.Transform, new Vector2(100, 80));
        // This child stays active but is left out of the flow, whereas the hidden one is left out
        // because it is inactive.
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        hidden.SceneObject.SetActive(false);
        f.Run(1);
        // Children are stretched to the inner width, 400 - 10 - 20 = 370, but keep their own
        // heights. The first starts at the top padding, 30, and b follows at 30 + 50 + 5 = 85, so
        // the hidden child costs neither height nor spacing.
        Assert.Equal(new Rect(10, 30, 370, 50), a.Rect);
        Assert.Equal(new Rect(10, 85, 370, 60), b.Rect);
        // Centred in the 400 by 1000 column: x = 200 - 50 = 150, y = 500 - 40 = 460.
        Assert.Equal(new Rect(150, 460, 100, 80), ignored.Rect); // keeps its own place

        hidden.SceneObject.SetActive(true);
        f.Run(1);
        // Once active again, the child takes its place by sibling order, at 85, and pushes b down
        // to 85 + 70 + 5 = 160.
        Assert.Equal(new Rect(10, 85, 370, 70), hidden.Rect);
        Assert.Equal(new Rect(10, 160, 370, 60), b.Rect);
    }

    [Fact]
    public void A_fitting_row_grows_with_its_children()
    {
        using var f = new UiFixture();
        var row = UiFactory.Element("row", f.Root, new Vector2(0, 100));
        // The width starts at zero, so the width asserted later can only come from fitting the
        // content.
        row.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 100));
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.FitContent = true;
        layout.Spacing = 10;
        layout.Padding = RectOffset.All(5);
        for (int i = 0; i < 3; i++) UiFactory.Element("c" + i, row.Transform, new Vector2(50, 20));
        f.Run(1);
        Assert.Equal(3 * 50 + 2 * 10 + 10, row.Rect.Width);
        // The third child starts after the padding and two children with their gaps: 5 + 2 * (50 +
        // 10) = 125. Its height is stretched from 20 to the row's 100 less 5 of padding at both
        // ends.
        Assert.Equal(new Rect(125, 5, 50, 90), row.Transform.GetChild(2).SceneObject.GetComponent<LayoutRect>()!.Rect);
    }

    [Fact]
    public void A_click_reaches_the_button_under_the_pointer_and_later_siblings_are_on_top()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var below = UiFactory.Button("below", f.Root, "Below", new Vector2(300, 120), Color.Blue);
        var above = UiFactory.Button("above", f.Root, "Above", new Vector2(300, 120), Color.Red);
        above.LayoutRect.AnchoredPosition = new Vector2(100, 0); // overlaps the right part of "below"
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));
        // "below" covers x 390 to 690 and "above" 490 to 790. So 400 hits only the first, 560 lies
        // on both and goes to the later sibling, and 900 hits neither. The gaps between the frame
        // numbers keep the taps apart.
        f.Script.Tap(2, P(400, 960)).Tap(6, P(560, 960)).Tap(10, P(900, 960));
        f.Run(14);
        Assert.Equal(new[] { "below", "above" }, clicks);
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("disabled", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("group blocks no ray casts", 0)]
    [InlineData("event system off", 0)]
    [InlineData("released elsewhere", 0)]
    [InlineData("dragged", 0)]
    public void A_button_clicks_only_when_it_can(string setup, int expected)
    {
        using var f = new UiFixture();
        var panel = UiFactory.Panel("panel", f.Root, new Vector2(600, 600), Color.Gray);
        var b = UiFactory.Button("b", panel.Transform, "OK", new Vector2(300, 120), Color.Blue);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The group sits on the panel, the button's parent, so the two group cases show that its
        // settings reach down to children.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        switch (setup)
        {
            case "disabled": b.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "group blocks no ray casts": group.BlocksRaycasts = false; break;
            case "event system off": EventSystem.Current!.Enabled = false; break;
            case "dragged": panel.SceneObject.AddComponent<ScrollView>(); break; // a drag of a scroll view is no click
        }
        // The press lands on the button, but (100, 100) is outside both the button and its panel,
        // so the release makes no click.
        if (setup == "released elsewhere") f.Script.PointerDown(2, P(540, 960)).PointerUp(3, P(100, 100));
        else if (setup == "dragged") f.Script.Drag(2, P(450, 960), P(620, 960), 4);
        else f.Script.Tap(2, P(540, 960));
        f.Run(8);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Handlers_hear_enter_down_up_click_and_exit_in_order()
    {
        using var f = new UiFixture();
        var img = UiFactory.Panel("p", f.Root, new Vector2(200, 200), Color.White);
        var probe = img.SceneObject.AddComponent<PointerProbe>();
        // The panel covers x 440 to 640 and y 860 to 1060, so the last move to (10, 10) leaves it.
        // One input per frame fixes the order, and the click must follow the up event of the same
        // release.
        f.Script.PointerMove(2, P(540, 960)).PointerDown(3, P(540, 960)).PointerUp(4, P(540, 960)).PointerMove(5, P(10, 10));
        f.Run(6);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, probe.Calls);
    }

    [Fact]
    public void A_button_looks_pressed_while_held()
    {
        using var f = new UiFixture();
        var b = UiFactory.Button("b", f.Root, "OK", new Vector2(300, 120), Color.Blue);
        f.Script.PointerDown(2, P(540, 960)).PointerUp(4, P(540, 960));
        // The run is split so that the state can be read between the press at frame 2 and the
        // release at frame 4.
        f.Run(2);
        Assert.True(b.IsPressed);
        // The pressed look shrinks the rectangle on screen below its laid-out width of 300; after
        // the release it must be exactly 300 again.
        Assert.True(b.LayoutRect.ScreenRect.Width < 300);
        f.Run(2);
        Assert.False(b.IsPressed);
        Assert.Equal(300, b.LayoutRect.ScreenRect.Width);
    }

    [Fact]
    public void An_unchanged_canvas_is_not_laid_out_again()
    {
        using var f = new UiFixture();
        var label = UiFactory.Label("l", f.Root, "Hello", 40, Color.White, new Vector2(300, 80));
        f.Run(3);
        // The counter is static, so only its change is compared. The three frames before let the
        // first layout settle.
        int passes = Canvas.LayoutPasses;
        f.Run(10);
        Assert.Equal(passes, Canvas.LayoutPasses);
        label.Text = "Changed";
        f.Run(2);
        // Two frames run after the change but one pass is allowed, so the second frame must find
        // the canvas clean again.
        Assert.Equal(passes + 1, Canvas.LayoutPasses);
        Assert.Contains("Changed", UiSystem.Current.Texts());
    }

    [Fact]
    public void The_draw_list_shows_rounded_panels_texts_and_filled_bars_in_sibling_order()
    {
        using var f = new UiFixture();
        var back = UiFactory.Panel("back", f.Root, new Vector2(400, 40), Color.Gray, 20);
        var bar = UiFactory.Panel("bar", f.Root, new Vector2(400, 40), Color.Green, 20);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        UiFactory.Label("l", f.Root, "Level 3", 40, Color.White, new Vector2(400, 60));
        f.Run(1);
        var cmds = UiSystem.Current.Commands;
        // Commands come in sibling order: back at index 0, bar at 1, the label's text at 2.
        Assert.Equal(GuiDrawKind.FillRect, cmds[0].Kind);
        Assert.Equal(400, cmds[0].Rect.Width);
        Assert.Equal(20, cmds[0].Radius);
        // A fill of 0.25 cuts the 400 wide bar to 100. It starts at 540 - 200 = 340, the left edge
        // of the full bar, so the bar fills from the left.
        Assert.Equal(100, cmds[1].Rect.Width);
        Assert.Equal(340, cmds[1].Rect.X);
        Assert.Equal("Level 3", cmds[2].Text);
    }

    [Fact]
    public void A_sprite_draws_its_part_of_the_texture()
    {
        using var f = new UiFixture();
        var img = UiFactory.Panel("icon", f.Root, new Vector2(64, 64), Color.White);
        img.Sprite = new Sprite(new Texture2D(128, 64), new Rect(64, 0, 64, 64));
        f.Run(1);
        var c = Assert.Single(UiSystem.Current.Commands);
        Assert.Equal(GuiDrawKind.Image, c.Kind);
        // The source rectangle is in fractions of the texture: 64 / 128 = 0.5 for x and width, 64
        // / 64 = 1 for the height.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), c.Source);
    }

    [Fact]
    public void A_text_wraps_at_its_rectangle_and_aligns()
    {
        using var f = new UiFixture();
        var l = UiFactory.Label("l", f.Root, "one two three four", 20, Color.White, new Vector2(100, 200));
        l.Alignment = TextAnchor.UpperLeft;
        f.Run(1);
        var texts = UiSystem.Current.Commands.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        // The string does not fit in 100 pixels, so it must give more than one text command. The
        // lines share the left edge, 540 - 50 = 490, and the first starts at the top edge, 960 -
        // 100 = 860.
        Assert.True(texts.Count > 1);
        Assert.All(texts, c => Assert.Equal(490, c.Rect.X));
        Assert.Equal(860, texts[0].Rect.Y);
    }

    [Fact]
    public void A_scroll_view_drags_coasts_and_reports_its_position()
    {
        using var f = new UiFixture();
        var view = UiFactory.ScrollView("s", f.Root, new Vector2(600, 1000));
        for (int i = 0; i < 50; i++) UiFactory.Panel("row" + i, view.Content!.Transform, new Vector2(600, 100), Color.White);
        var values = new List<Vector2>();
        view.OnValueChanged.AddListener(values.Add);
        f.Run(2);
        // Fifty rows of 100 give 5000 of content in a view 1000 high, which leaves 4000 to scroll.
        // The normalized position is 1 at the top and 0 at the bottom.
        Assert.Equal(5000, view.Content!.Rect.Height);
        Assert.Equal(1, view.VerticalNormalizedPosition);

        // Moving the pointer up by 400 scrolls the content forward by about as much; the check
        // below asks for a little less, 380.
        f.Script.Drag(3, P(540, 1200), P(540, 800), 8);
        f.Run(12);
        float afterDrag = view.ScrollPosition.Y;
        Assert.True(afterDrag > 380, $"dragged to {afterDrag}");
        f.Run(60);
        float coasted = view.ScrollPosition.Y;
        Assert.True(coasted > afterDrag + 50, $"coasted to {coasted}");
        // Long enough for the coasting to die out, so the velocity can be compared with exactly
        // zero.
        f.Run(240);
        Assert.Equal(0, view.Velocity.Y);
        Assert.NotEmpty(values);
        Assert.InRange(view.VerticalNormalizedPosition, 0, 1);
        Assert.Equal(1 - view.ScrollPosition.Y / 4000, view.VerticalNormalizedPosition, 4);

        // Setting the position moves the content and raises OnValueChanged at once; no frame runs
        // before the checks.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(4000, view.ScrollPosition.Y, 2);
        Assert.Equal(0, values[^1].Y, 4);
    }

    [Fact]
    public void A_scroll_view_springs_back_from_past_its_end()
    {
        using var f = new UiFixture();
        var view = UiFactory.ScrollView("s", f.Root, new Vector2(600, 1000));
        for (int i = 0; i < 20; i++) UiFactory.Panel("row" + i, view.Content!.Transform, new Vector2(600, 100), Color.White);
        // The content is at its top, so dragging the pointer down pulls it past the start and the
        // scroll position goes negative. Left alone for 120 frames it must return to zero.
        f.Script.Drag(2, P(540, 700), P(540, 1100), 6);
        f.Run(8);
        Assert.True(view.ScrollPosition.Y < 0);
        f.Run(120);
        Assert.Equal(0, view.ScrollPosition.Y, 1);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_and_not_hit()
    {
        using var f = new UiFixture();
        var view = UiFactory.ScrollView("s", f.Root, new Vector2(600, 400));
        var first = UiFactory.Button("b0", view.Content!.Transform, "0", new Vector2(600, 300), Color.Blue);
        var second = UiFactory.Button("b1", view.Content!.Transform, "1", new Vector2(600, 300), Color.Blue);
        int clicks = 0;
        second.OnClick.AddListener(() => clicks++);
        // the second row starts 300 below the viewport's top (760): at 1100 it is outside the viewport
        f.Script.Tap(2, P(540, 1100)).Tap(5, P(540, 1120 - 200));
        f.Run(8);
        Assert.Equal(1, clicks);
        // The clip ends at the viewport's lower edge, 960 + 200 = 1160, although the row itself
        // reaches 1360.
        Assert.Equal(1160, second.LayoutRect.ScreenClip.YMax);
    }

    [Fact]
    public void An_input_field_takes_typing_while_selected()
    {
        using var f = new UiFixture();
        var field = UiFactory.InputField("in", f.Root, new Vector2(600, 100), "Name");
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        f.Script.At(2, () => Input.QueueText("ab")); // not focused yet
        f.Script.Tap(3, P(540, 960));
        f.Script.At(6, () => Input.QueueText("cd"));
        f.Script.KeyPress(8, KeyCode.Backspace);
        f.Script.Tap(10, P(50, 50)); // elsewhere: focus lost
        f.Script.At(13, () => Input.QueueText("x"));
        f.Run(15);
        Assert.Equal("c", field.Text);
        // Text queued in one go raises one change, "cd", and the Backspace raises another. The
        // "ab" before focus and the "x" after it leave no trace.
        Assert.Equal(new[] { "cd", "c" }, changes);
        Assert.False(field.IsFocused);
        // The placeholder stays hidden without focus because the field still holds text.
        Assert.False(field.Placeholder!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Records the handler calls in the order they arrive, so a test can compare the whole
    /// sequence.
    /// </summary>
    public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEvent e) => Calls.Add("down");
        public void OnPointerUp(PointerEvent e) => Calls.Add("up");
        public void OnPointerEnter(PointerEvent e) => Calls.Add("enter");
        public void OnPointerExit(PointerEvent e) => Calls.Add("exit");
        public void OnPointerClick(PointerEvent e) => Calls.Add("click");
    }
}
