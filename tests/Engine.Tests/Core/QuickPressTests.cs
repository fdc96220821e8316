/*
 * Verifies that a press shorter than a frame isn't lost: the down edge must show in one frame and
 * the up edge in the next. Watch runs the frames and records what Input reports as letters, D for
 * down, H for held and U for up, with "-" for nothing. The input comes either from the host's
 * script or from a RaylibInput that reads a FakeDevice and is sampled in Watch's callback. The
 * last two tests call RaylibInput.Edge and FrameTimes directly and run no frames.
 */
using System.Numerics;
using Engine.Raylib;
using Key = Raylib_cs.KeyboardKey;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class QuickPressTests : EngineTestBase
{
    private readonly HeadlessHost _host;

    public QuickPressTests()
    {
        _host = StartHost();
    }

    /// <summary>Down, held and up of the left button or the space key, frame by frame.</summary>
    private List<string> Watch(bool mouse, int frames, Action? beforeEachFrame = null)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Runs ahead of the frame, so that input sampled in the callback can be seen by the
            // checks of that same frame.
            beforeEachFrame?.Invoke();
            _host.Frame();
            bool down = mouse ? Input.GetMouseButtonDown(0) : Input.GetKeyDown(KeyCode.Space);
            bool held = mouse ? Input.GetMouseButton(0) : Input.GetKey(KeyCode.Space);
            bool up = mouse ? Input.GetMouseButtonUp(0) : Input.GetKeyUp(KeyCode.Space);
            // The "is var s" pattern matches any string and only names the joined letters, so that
            // their length can be tested in the same expression. Down and held give "DH"; three
            // false flags give an empty string, recorded as "-".
            seen.Add((down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "") is var s && s.Length > 0 ? s : "-");
        }
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_within_one_frame_show_both_edges_one_frame_apart(bool mouse)
    {
        // Frame 2 is the second entry of the list. The up edge comes on frame 3 without H, so the
        // button counts as held for exactly one frame.
        if (mouse) _host.Script.Click(2, new Vector2(10, 10));
        else _host.Script.KeyTap(2, KeyCode.Space);
        Assert.Equal(["-", "DH", "U", "-"], Watch(mouse, 4));
    }

    [Fact]
    public void A_hold_and_then_a_tap_within_one_frame_both_show_their_edges()
    {
        // The first press already spans two frames and needs no delay. The tap at frame 5 does:
        // its release shows on frame 6, and the first press must leave nothing behind that would
        // disturb it.
        _host.Script.KeyDown(2, KeyCode.Space).KeyUp(3, KeyCode.Space);
        _host.Script.KeyTap(5, KeyCode.Space);
        Assert.Equal(["-", "DH", "U", "-", "DH", "U", "-"], Watch(mouse: false, 7));
    }

    /// <summary>A window's input as seen after successive polls.</summary>
    private sealed class FakeDevice : IInputDevice
    {
        public Vector2 MousePosition { get; set; } = new(5, 5);
        public float MouseWheel { get; set; }
        /// <summary>
        /// These flags keep their value until a test changes them, unlike the Pressed queue, which
        /// loses an entry with each read.
        /// </summary>
        public bool ButtonDown, ButtonPressed;
        public readonly Queue<Key> Pressed = new();
        public bool IsMouseButtonDown(int button) => button == 0 && ButtonDown;
        public bool WasMouseButtonPressed(int button) => button == 0 && ButtonPressed;
        public bool IsKeyDown(Key key) => false; // taps only: by the time of the poll the key is up again
        /// <summary>
        /// Key.Null signals an empty queue, so a caller can go on reading until it appears.
        /// </summary>
        public Key NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : Key.Null;
        public int NextCharPressed() => 0;
    }

    [Fact]
    public void The_desktop_backend_delivers_a_key_tapped_within_one_poll()
    {
        var device = new FakeDevice();
        var input = new RaylibInput(device);
        int frame = 0;
        var seen = Watch(mouse: false, 4, () =>
        {
            // the tap's press and release both came in the poll before frame 2: the key is up, the queue has it
            if (++frame == 2) device.Pressed.Enqueue(Key.Space);
            input.Sample(p => p);
        });
        Assert.Equal(["-", "DH", "U", "-"], seen);
    }

    [Theory]
    [InlineData(false)] // pressed in one poll, released in the next, both before one frame
    [InlineData(true)]  // pressed and released within one poll (the press was reported, the button is up)
    public void The_desktop_backend_delivers_a_click_within_one_frame(bool onePoll)
    {
        var device = new FakeDevice();
        var input = new RaylibInput(device);
        int frame = 0;
        var seen = Watch(mouse: true, 4, () =>
        {
            if (++frame == 2)
            {
                // The button is already up when sampled, so the reported press is the sole
                // evidence of the click, and one sample has to yield both edges.
                if (onePoll) { device.ButtonPressed = true; device.ButtonDown = false; input.Sample(p => p); }
                else
                {
                    // Two samples come before a single frame: the first sees the button down, the
                    // second sees it up. The second must not cancel the first, or the frame would
                    // show no click.
                    device.ButtonPressed = device.ButtonDown = true;
                    input.Sample(p => p);
                    device.ButtonPressed = device.ButtonDown = false;
                    input.Sample(p => p);
                }
            }
            else
            {
                // Left at true, the flag would report a fresh press on each later poll and add
                // further clicks.
                device.ButtonPressed = false;
                input.Sample(p => p);
            }
        });
        Assert.Equal(["-", "DH", "U", "-"], seen);
    }

    /// <summary>
    /// Each row gives the last state, the state now, whether a press was reported, and the expected
    /// edges. UpFirst stands for a release that came before the press: a button that was down, is
    /// up now and has a reported press was let go, pressed and let go again, which needs all three
    /// flags.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, (int)(RaylibInput.Edges.None))]
    [InlineData(false, true, true, (int)(RaylibInput.Edges.Down))]
    [InlineData(true, true, false, (int)(RaylibInput.Edges.None))]
    [InlineData(true, false, false, (int)(RaylibInput.Edges.Up))]
    [InlineData(false, false, true, (int)(RaylibInput.Edges.Down | RaylibInput.Edges.Up))]                         // tapped within a poll
    [InlineData(true, true, true, (int)(RaylibInput.Edges.UpFirst | RaylibInput.Edges.Down))]                      // let go and pressed again
    [InlineData(true, false, true, (int)(RaylibInput.Edges.UpFirst | RaylibInput.Edges.Down | RaylibInput.Edges.Up))]
    [InlineData(false, true, false, (int)(RaylibInput.Edges.Down))]                                                // held when first seen
    public void Edges_follow_from_the_last_state_the_press_queue_and_the_state_now(bool was, bool now, bool pressed, int expected)
    {
        var state = was;
        // The ref argument carries the state from one poll to the next, so the call must also
        // leave it equal to the current state.
        Assert.Equal((RaylibInput.Edges)expected, RaylibInput.Edge(ref state, now, pressed));
        Assert.Equal(now, state);
    }

    [Fact]
    public void Frame_times_leave_out_the_first_second_and_count_long_frames()
    {
        var times = new FrameTimes();
        double t = 0;
        // FrameStart takes a point in time, not a duration, so a frame's length is the gap between
        // two calls. Sixty steps of 1/60 add up to the one second that is left out.
        for (int i = 0; i < 60; i++) times.FrameStart(t += 1.0 / 60); // warm-up
        // One gap of 40 ms lies over the 25 ms limit and the others are about 16.7 ms. Among some
        // 200 values a single outlier sits above the 99th percentile, so p99 stays at 16.7.
        for (int i = 0; i < 200; i++) times.FrameStart(t += i == 50 ? 0.040 : 1.0 / 60);
        // Adding 1/60 repeatedly gathers rounding error, which can move the end of the warm-up by
        // a frame, hence a range.
        Assert.InRange(times.Count, 198, 200);
        Assert.Equal(1, times.Over(FrameTimes.LongFrame));
        Assert.StartsWith($"frames {times.Count}, median 16.7 ms, p99 16.7 ms, over 25 ms 1", times.Summary());
    }
}
