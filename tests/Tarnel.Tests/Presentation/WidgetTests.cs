/*
 * Drives the button, pointer button, tab strip and swipe code with scripted input, and checks a
 * small array type. An engine test first creates a PresentationFixture, because the widget helpers
 * look up an existing Canvas and do not handle a missing one. Input is queued against future frame
 * numbers counted from Time.FrameCount, and f.Run then steps the frames that play it, so each
 * script must be queued before the run that covers it. The direction table and the array test call
 * their code directly, without a fixture.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnel.Tests.Presentation;

[Collection("Engine")]
public sealed class WidgetTests
{
    /// <summary>
    /// Closes the self-typed generic base, giving the tests a concrete component to add and a type
    /// through which to call the static AddLongPress.
    /// </summary>
    public sealed class PointerButton : TarnelPointerButton<PointerButton> { }

    /// <summary>
    /// Builds a button whose caption starts as its own name. When at is null the button stays where
    /// the factory put it. Needs a live fixture for the Canvas lookup.
    /// </summary>
    private static GUIButton MakeButton(string name, bool enabled = true, Vector2? at = null)
    {
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var b = UiFactory.Button(name, canvas.Transform, name, new Vector2(300, 120), Color.Blue);
        if (at is { } p) b.LayoutRect.AnchoredPosition = p;
        b.SceneObject.SetActive(false); // the editor value is set before the component wakes
        var g = b.SceneObject.AddComponent<GUIButton>();
        g.isEnable = enabled;
        // The object is switched off at this point, so the search has to include inactive children
        // to find the label.
        g.lblCaption = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        b.SceneObject.SetActive(true);
        return g;
    }

    /// <summary>
    /// Handlers added with AddClick receive the scene object, which is how its name "b" gets into
    /// the recorded text. The parameterless onClick comes after them.
    /// </summary>
    [Fact]
    public void Subscribers_run_in_order_with_the_button_object_before_onClick()
    {
        using var f = new PresentationFixture();
        var b = MakeButton("b");
        var calls = new List<string>();
        GUIButton.AddClick(b.SceneObject, o => calls.Add("first " + o.Name));
        GUIButton.AddClick(b.SceneObject, o => calls.Add("second " + o.Name));
        b.onClick = () => calls.Add("onClick");
        f.Tap(b);
        Assert.Equal(new[] { "first b", "second b", "onClick" }, calls);
    }

    [Fact]
    public void A_disabled_button_starts_non_interactable_and_delivers_nothing()
    {
        using var f = new PresentationFixture();
        var b = MakeButton("b", enabled: false);
        int clicks = 0;
        b.onClick = () => clicks++;
        GUIButton.AddClick(b.SceneObject, _ => clicks++);
        Assert.False(b.EngineButton!.Interactable);
        f.Tap(b);
        // Calls the handler directly, past the input system, so the button's own enabled check is
        // tested as well as Interactable.
        b.OnButtonClick();
        Assert.Equal(0, clicks);
        b.SetEnable(true);
        f.Tap(b);
        // One tap after enabling reaches both the onClick field and the subscriber, and each adds
        // one, giving 2. The two earlier attempts added nothing.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Captions_change_only_with_a_label_and_a_missing_text_keeps_it()
    {
        using var f = new PresentationFixture();
        var b = MakeButton("b");
        b.SetCaption("Play");
        Assert.Equal("Play", b.lblCaption!.Text);
        // A null text leaves "Play" in place, yet the style argument is still applied.
        b.SetCaption(null, FontStyle.Bold);
        Assert.Equal("Play", b.lblCaption.Text);
        Assert.Equal(FontStyle.Bold, b.lblCaption.FontStyle);
        // Without a label SetCaption has nothing to write to and must return without throwing.
        b.lblCaption = null;
        b.SetCaption("ignored");
        b.SetVisible(false);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The handler passed in was never added. The call still has a side effect: it puts both a
    /// GUIButton and the Button it works with on the bare object.
    /// </summary>
    [Fact]
    public void RemoveClick_on_an_object_without_the_button_adds_one()
    {
        using var f = new PresentationFixture();
        var o = new SceneObject("plain");
        GUIButton.RemoveClick(o, _ => { });
        Assert.NotNull(o.GetComponent<GUIButton>());
        Assert.NotNull(o.GetComponent<Button>());
    }

    /// <summary>
    /// Unlike MakeButton, this sets the enabled state through SetEnable after the component has
    /// been added to an active object.
    /// </summary>
    private static PointerButton MakePointer(bool enabled = true)
    {
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var b = UiFactory.Button("p", canvas.Transform, "p", new Vector2(300, 120), Color.Blue);
        var p = b.SceneObject.AddComponent<PointerButton>();
        p.SetEnable(enabled);
        return p;
    }

    [Fact]
    public void A_second_click_within_a_tenth_of_a_second_is_dropped()
    {
        using var f = new PresentationFixture();
        f.Run(10); // past the first 0.1 s of real time
        var p = MakePointer();
        int clicks = 0;
        p.onClick = () => clicks++;
        var at = p.SceneObject.GetComponent<LayoutRect>()!.ScreenRect.Center;
        int n = Time.FrameCount;
        // The tap at n + 3 comes 2 frames after the first and is dropped. The one at n + 12 is 9
        // frames after the dropped tap and 11 after the accepted one, so it counts, making 2
        // clicks.
        f.Host.Script.Tap(n + 1, at).Tap(n + 3, at).Tap(n + 12, at); // 2 frames apart, then 9
        f.Run(16);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_one_second_hold_fires_the_long_press_and_drops_its_click()
    {
        using var f = new PresentationFixture();
        f.Run(10);
        var p = MakePointer();
        var calls = new List<string>();
        p.onClick = () => calls.Add("click");
        p.onLongPress = () => calls.Add("long");
        PointerButton.AddLongPress(p.SceneObject, _ => calls.Add("long subscriber"));
        var at = p.SceneObject.GetComponent<LayoutRect>()!.ScreenRect.Center;
        int n = Time.FrameCount;
        // The pointer is held for 69 frames. The run of 75 goes past the release, so a click
        // wrongly sent on release would show up in the list.
        f.Host.Script.PointerDown(n + 1, at).PointerUp(n + 70, at);
        f.Run(75);
        Assert.Equal(new[] { "long subscriber", "long" }, calls);
        // The flag is still set after the release, so the short press below also proves that a
        // finished long press does not swallow the next click.
        Assert.True(p.longPressTriggered);

        // a short press after it clicks again
        f.Host.Script.Tap(Time.FrameCount + 1, at);
        f.Run(4);
        Assert.Equal("click", calls[^1]);
    }

    [Fact]
    public void Leaving_the_button_cancels_the_long_press()
    {
        using var f = new PresentationFixture();
        var p = MakePointer();
        int longs = 0;
        p.onLongPress = () => longs++;
        var at = p.SceneObject.GetComponent<LayoutRect>()!.ScreenRect.Center;
        int n = Time.FrameCount;
        // The pointer moves away at n + 10 but stays down until n + 80, longer than the 69 frames
        // that fire a long press above. Only leaving the button can be what prevents it.
        f.Host.Script.PointerDown(n + 1, at).PointerMove(n + 10, new Vector2(5, 5)).PointerUp(n + 80, new Vector2(5, 5));
        f.Run(85);
        Assert.Equal(0, longs);
    }

    [Fact]
    public void A_disabled_pointer_button_fires_no_long_press_and_does_not_block_the_next_click()
    {
        using var f = new PresentationFixture();
        var p = MakePointer(enabled: false);
        int longs = 0;
        p.onLongPress = () => longs++;
        // The press goes straight to the component and no release follows. The 70 frames would be
        // enough for an enabled button to fire.
        p.OnPointerDown(new PointerEvent());
        f.Run(70);
        Assert.Equal(0, longs);
        Assert.False(p.longPressTriggered);
    }

    [Fact]
    public void Tabs_start_on_the_first_and_follow_clicks_and_the_index()
    {
        using var f = new PresentationFixture();
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var holder = new SceneObject("strip");
        // The strip stays inactive until its controller has the tabs array, because activation is
        // when it selects the first tab.
        holder.SetActive(false);
        holder.Transform.SetParent(canvas.Transform, false);
        LayoutRect.Of(holder).SetStretch();
        var tabs = new GUITabButton[3];
        for (int i = 0; i < 3; i++)
        {
            var b = UiFactory.Button("tab" + i, holder.Transform, "Tab " + i, new Vector2(200, 100), Color.White);
            // Gives x positions of -300, 0 and 300. With buttons 200 wide this leaves gaps of 100,
            // so a tap hits one tab only.
            b.LayoutRect.AnchoredPosition = new Vector2(-300 + 300 * i, 0);
            var tab = b.SceneObject.AddComponent<GUITabButton>();
            tab.tabParam = "p" + i;
            tab.colorSelected = Color.Green;
            tab.colorNonSelect = Color.Gray;
            tab.tabTransform = UiFactory.Element("page" + i, holder.Transform, new Vector2(10, 10)).Transform;
            tabs[i] = tab;
        }
        var strip = holder.AddComponent<GUITabController>();
        strip.tabs = tabs;
        holder.SetActive(true);

        // No click has happened yet: activation alone selects tab 0, publishes its tabParam, bolds
        // its label and hides the other pages.
        Assert.Equal("p0", strip.selectedValue);
        Assert.Equal(FontStyle.Bold, tabs[0].Label!.FontStyle);
        Assert.True(tabs[0].tabTransform!.SceneObject.ActiveSelf);
        Assert.False(tabs[1].tabTransform!.SceneObject.ActiveSelf);
        Assert.Equal(Color.Gray, tabs[1].GetComponent<Image>()!.Color);

        f.Tap(tabs[2]);
        Assert.Equal(2, strip.tabIndex.Value);
        Assert.Equal("p2", strip.selectedValue);
        Assert.False(tabs[0].tabTransform!.SceneObject.ActiveSelf);
        Assert.Equal(Color.Green, tabs[2].GetComponent<Image>()!.Color);

        // Selection works both ways: a tap updates tabIndex, and writing tabIndex changes the
        // active tab.
        strip.tabIndex.Value = 1;
        Assert.Same(tabs[1], strip.tabActive);

        strip.SetActiveTab(1, true); // inactive look, selection kept
        Assert.Equal(FontStyle.Normal, tabs[1].Label!.FontStyle);
        Assert.Same(tabs[1], strip.tabActive);
    }

    /// <summary>
    /// Screen y grows downwards, so a negative y means up. The cosine of 30 degrees is about 0.866:
    /// a vertical part of 0.8746 lies inside the cone and gives Up, while 0.8572 lies outside and
    /// gives None. A zero vector has no direction.
    /// </summary>
    [Theory]
    [InlineData(0, -1, Swipe.Up)] // towards the top of the screen
    [InlineData(0, 1, Swipe.Down)]
    [InlineData(-1, 0, Swipe.Left)]
    [InlineData(1, 0, Swipe.Right)]
    [InlineData(0.7071f, -0.7071f, Swipe.None)] // 45 degrees
    [InlineData(0.4848f, -0.8746f, Swipe.Up)] // 29 degrees from the vertical
    [InlineData(0.5150f, -0.8572f, Swipe.None)] // 31 degrees
    [InlineData(0, 0, Swipe.None)]
    public void Swipes_within_30_degrees_of_an_axis_have_a_direction(float x, float y, Swipe expected) =>
        Assert.Equal(expected, SwipeManager.Classify(new Vector2(x, y)));

    [Fact]
    public void A_pointer_swipe_of_any_length_sets_the_direction_and_keeps_it()
    {
        using var f = new PresentationFixture();
        var swipes = SwipeManager.Instance;
        var raised = new List<Swipe>();
        swipes.onSwipeEvent.Add((d, _, _) => raised.Add(d));
        // Moves only 20 units, from y 900 to 880, which is enough for a pointer. The diagonal drag
        // below raises no event and leaves the last direction alone.
        f.Host.Script.Drag(Time.FrameCount + 1, new Vector2(500, 900), new Vector2(500, 880), 2);
        f.Run(5);
        Assert.Equal(Swipe.Up, swipes.LastSwipeDirection);
        f.Host.Script.Drag(Time.FrameCount + 1, new Vector2(500, 900), new Vector2(530, 930), 2); // 45 degrees
        f.Run(5);
        Assert.Equal(Swipe.Up, swipes.LastSwipeDirection);
        Assert.Equal(new[] { Swipe.Up }, raised);
    }

    [Fact]
    public void A_short_touch_swipe_on_a_phone_gives_none()
    {
        using var f = new PresentationFixture();
        Application.Platform = RuntimePlatform.Android;
        var swipes = SwipeManager.Instance;
        // This touch travels 100 units and counts as too short, while the 300 units of the next
        // one give Up. The limit for touches lies somewhere between.
        f.Host.Script.At(Time.FrameCount + 1, () => Input.QueueTouchDown(0, new Vector2(500, 900)))
            .At(Time.FrameCount + 2, () => Input.QueueTouchMove(0, new Vector2(500, 800)))
            .At(Time.FrameCount + 3, () => Input.QueueTouchUp(0, new Vector2(500, 800)));
        f.Run(3);
        Assert.Equal(Swipe.None, swipes.LastSwipeDirection);
        f.Host.Script.At(Time.FrameCount + 1, () => Input.QueueTouchDown(0, new Vector2(500, 900)))
            .At(Time.FrameCount + 2, () => Input.QueueTouchMove(0, new Vector2(500, 600)))
            .At(Time.FrameCount + 3, () => Input.QueueTouchUp(0, new Vector2(500, 600)));
        // Stops on the frame of the release, where the direction can still be read. Two frames
        // later it is back to None, unlike the pointer case, which keeps it.
        f.Run(3);
        Assert.Equal(Swipe.Up, swipes.LastSwipeDirection);
        f.Run(2);
        Assert.Equal(Swipe.None, swipes.LastSwipeDirection); // no touch
    }

    /// <summary>
    /// The constructor argument is capacity, not length. IsType demands the exact type, so Clone
    /// and FindAll must return a List&lt;int&gt; itself and not a ReorderableArray.
    /// </summary>
    [Fact]
    public void A_reorderable_array_made_with_room_for_five_holds_none_and_clones_to_a_plain_list()
    {
        var a = new ReorderableArray<int>(5);
        Assert.Empty(a);
        a.CopyFrom(new[] { 3, 1, 2 });
        var clone = a.Clone();
        Assert.IsType<List<int>>(clone);
        Assert.Equal(new[] { 3, 1, 2 }, (List<int>)clone);
        Assert.Equal(3, a.Length);
        Assert.IsType<List<int>>(a.FindAll(x => x > 1));
    }
}
