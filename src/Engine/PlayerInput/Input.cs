/*
 * Turns queued device events into a per-frame snapshot of pointer, keys, text and touches. The
 * Queue methods only append to _queue under _gate; nothing a reader sees changes until BeginFrame
 * takes the whole batch. BeginFrame clears last frame's edges, settles releases and touch ends
 * carried over from it, applies the new events in arrival order, then publishes positions, text
 * and the touch list. A press and release arriving in one batch are spread over two frames,
 * through _releaseNext for keys and _endNext for touches. Only _queue is locked, so the snapshot
 * should be read on the thread that runs BeginFrame.
 */
using System.Numerics;
using System.Text;
using Engine.Platform;

namespace Engine.PlayerInput;

/// <summary>
/// Pointer, touches and keys as of this frame, fed by the host. Positions are logical screen
/// pixels (<see cref="Screen.Width"/> × <see cref="Screen.Height"/>) with the origin at the top-left.
/// </summary>
public static class Input
{
    private enum Kind { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, Text, Scroll, TouchDown, TouchMove, TouchUp }

    /// <summary>
    /// The kind decides which fields count: Id is the button for pointer events and the finger for
    /// touch events.
    /// </summary>
    private readonly record struct Event(Kind Kind, Vector2 Pos = default, KeyCode Key = KeyCode.None, int Id = 0, string? Text = null, float Amount = 0);

    private static readonly object _gate = new();
    private static readonly List<Event> _queue = new();
    /// <summary>
    /// _held lasts from press to release, while _down and _up hold only this frame's edges.
    /// </summary>
    private static readonly HashSet<KeyCode> _held = new();
    private static readonly HashSet<KeyCode> _down = new();
    private static readonly HashSet<KeyCode> _up = new();
    /// <summary>
    /// Keyed by finger id, with -1 for the mouse so that it cannot collide with a finger numbered
    /// from 0. The delta is the movement within the current frame.
    /// </summary>
    private static readonly Dictionary<int, (Vector2 pos, Vector2 start, TouchPhase phase, Vector2 delta)> _touches = new();
    private static readonly List<Touch> _touchList = new();
    private static readonly HashSet<int> _endNext = new(); // lifted in the frame they began: Ended shows a frame later
    private static readonly HashSet<KeyCode> _releaseNext = new(); // released in the frame they went down: up shows a frame later
    private static readonly StringBuilder _text = new();
    private static readonly List<Event> _events = new();
    private static Vector2 _lastPointer;

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseDelta { get; private set; }
    public static float MouseScrollDelta { get; private set; }
    public static string InputString { get; private set; } = "";

    /// <summary>The mouse also reports itself as touch 0 (on by default, so touch code works on the desktop).</summary>
    public static bool MouseAsTouch { get; set; } = true;

    public static bool GetMouseButtonDown(int button) => ButtonKey(button, _down);
    public static bool GetMouseButton(int button) => ButtonKey(button, _held);
    public static bool GetMouseButtonUp(int button) => ButtonKey(button, _up);

    private static bool ButtonKey(int button, HashSet<KeyCode> set) => button switch
    {
        0 => set.Contains(KeyCode.Mouse0),
        1 => set.Contains(KeyCode.Mouse1),
        2 => set.Contains(KeyCode.Mouse2),
        _ => false,
    };

    public static bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public static bool GetKey(KeyCode key) => _held.Contains(key);
    public static bool GetKeyUp(KeyCode key) => _up.Contains(key);
    /// <summary>
    /// Mouse buttons count too, since they share _down with the keys.
    /// </summary>
    public static bool AnyKeyDown => _down.Count > 0;

    public static int TouchCount => _touchList.Count;
    public static Touch GetTouch(int index) => _touchList[index];
    /// <summary>
    /// This is the live list, which BeginFrame clears and refills; copy it to keep touches beyond
    /// the frame.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => _touchList;

    // ---- device side: hosts and test scripts queue events, the loop applies them at the frame start ----

    public static void QueuePointerMove(Vector2 pos) => Enqueue(new Event(Kind.PointerMove, pos));
    public static void QueuePointerDown(Vector2 pos, int button = 0) => Enqueue(new Event(Kind.PointerDown, pos, Id: button));
    public static void QueuePointerUp(Vector2 pos, int button = 0) => Enqueue(new Event(Kind.PointerUp, pos, Id: button));
    public static void QueueKeyDown(KeyCode key) => Enqueue(new Event(Kind.KeyDown, Key: key));
    public static void QueueKeyUp(KeyCode key) => Enqueue(new Event(Kind.KeyUp, Key: key));
    public static void QueueText(string text) => Enqueue(new Event(Kind.Text, Text: text));
    public static void QueueScroll(float amount) => Enqueue(new Event(Kind.Scroll, Amount: amount));
    public static void QueueTouchDown(int fingerId, Vector2 pos) => Enqueue(new Event(Kind.TouchDown, pos, Id: fingerId));
    public static void QueueTouchMove(int fingerId, Vector2 pos) => Enqueue(new Event(Kind.TouchMove, pos, Id: fingerId));
    public static void QueueTouchUp(int fingerId, Vector2 pos) => Enqueue(new Event(Kind.TouchUp, pos, Id: fingerId));

    private static void Enqueue(Event e)
    {
        lock (_gate) _queue.Add(e);
    }

    private static KeyCode ButtonCode(int button) => button switch { 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.Mouse0 };

    internal static void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        _text.Clear();
        MouseScrollDelta = 0;
        lock (_gate)
        {
            // The batch is moved out under the lock and applied after it, so a host thread can
            // queue during the rest of the frame. Events queued from then on wait for the next
            // one.
            _events.AddRange(_queue);
            _queue.Clear();
        }

        // keys and buttons released in the frame they went down: down was seen, now up
        if (_releaseNext.Count > 0)
        {
            // This must run before the new events: a key pressed again in this batch then finds
            // itself out of _held and gets a fresh down edge.
            foreach (var key in _releaseNext)
                if (_held.Remove(key)) _up.Add(key);
            _releaseNext.Clear();
        }

        // age touches: ended ones leave, the rest become stationary until they move
        if (_touches.Count > 0)
        foreach (var id in _touches.Keys.ToArray())
        {
            // A tap made within one frame shows Began in frame 1, becomes Ended here in frame 2,
            // and is removed here in frame 3. Aging comes before the events so that a move or lift
            // in this batch can replace Stationary.
            var t = _touches[id];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.Remove(id);
            else if (_endNext.Remove(id)) _touches[id] = (t.pos, t.start, TouchPhase.Ended, Vector2.Zero);
            else _touches[id] = (t.pos, t.start, TouchPhase.Stationary, Vector2.Zero);
        }

        var pointer = MousePosition;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case Kind.PointerMove:
                    pointer = e.Pos;
                    // Moves without the left button held are hover and create no touch.
                    if (MouseAsTouch && _held.Contains(KeyCode.Mouse0)) TouchMove(-1, e.Pos);
                    break;
                case Kind.PointerDown:
                    pointer = e.Pos;
                    var bd = ButtonCode(e.Id);
                    // Add returns false for a key or button already held, so a repeated down event
                    // gives no second edge.
                    if (_held.Add(bd)) _down.Add(bd);
                    if (MouseAsTouch && e.Id == 0) TouchDown(-1, e.Pos);
                    break;
                case Kind.PointerUp:
                    pointer = e.Pos;
                    Release(ButtonCode(e.Id));
                    if (MouseAsTouch && e.Id == 0) TouchUp(-1, e.Pos);
                    break;
                case Kind.KeyDown:
                    if (_held.Add(e.Key)) _down.Add(e.Key);
                    // Escape also presses Back, and the KeyUp case lets both go together.
                    if (e.Key == KeyCode.Escape && _held.Add(KeyCode.Back)) _down.Add(KeyCode.Back);
                    break;
                case Kind.KeyUp:
                    Release(e.Key);
                    if (e.Key == KeyCode.Escape) Release(KeyCode.Back);
                    break;
                case Kind.Text: _text.Append(e.Text); break;
                // Scroll events add up: 1 and 2 in one batch give 3.
                case Kind.Scroll: MouseScrollDelta += e.Amount; break;
                case Kind.TouchDown: TouchDown(e.Id, e.Pos); break;
                case Kind.TouchMove: TouchMove(e.Id, e.Pos); break;
                case Kind.TouchUp: TouchUp(e.Id, e.Pos); break;
            }
        }
        _events.Clear();
        // Compares the final position with last frame's, so moves from 10 to 14 to 20 in one batch
        // give 20 - 10 = 10.
        MouseDelta = pointer - _lastPointer;
        _lastPointer = pointer;
        MousePosition = pointer;
        InputString = _text.Length == 0 ? "" : _text.ToString();

        // Rebuilt in id order, so the mouse comes first. Its -1 is published as 0, and fingers
        // shift up by one to leave that number free: finger 0 becomes 1.
        _touchList.Clear();
        if (_touches.Count > 0)
        foreach (var (id, t) in _touches.OrderBy(p => p.Key))
            _touchList.Add(new Touch(id < 0 ? 0 : id + 1, t.pos, t.delta, t.phase));
    }

    /// <summary>A key or button let go; one pressed in this same frame stays held until the next, so both edges are seen.</summary>
    private static void Release(KeyCode key)
    {
        // In the same-frame case _held is left alone, and BeginFrame moves the key to _up next
        // time. A release for a key that is not held does nothing.
        if (_down.Contains(key)) { if (_held.Contains(key)) _releaseNext.Add(key); }
        else if (_held.Remove(key)) _up.Add(key);
    }

    private static void TouchDown(int id, Vector2 pos)
    {
        // A new press on this id cancels an end still pending from a tap earlier in the batch;
        // otherwise the new touch would end next frame.
        _endNext.Remove(id);
        _touches[id] = (pos, pos, TouchPhase.Began, Vector2.Zero);
    }

    private static void TouchMove(int id, Vector2 pos)
    {
        // Moves are ignored for a touch that never began or is already lifted and waiting to show
        // Ended.
        if (!_touches.TryGetValue(id, out var t) || _endNext.Contains(id)) return;
        // Began survives a move in its first frame, so readers do not miss the start. Deltas
        // accumulate: steps of 3 and 4 in one batch give 7.
        var phase = t.phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        _touches[id] = (pos, t.start, phase, t.delta + (pos - t.pos));
    }

    private static void TouchUp(int id, Vector2 pos)
    {
        if (!_touches.TryGetValue(id, out var t) || _endNext.Contains(id)) return;
        if (t.phase == TouchPhase.Began)
        {
            // Down and up in one frame: this frame still reports Began, so a tap is never lost.
            _touches[id] = (pos, t.start, TouchPhase.Began, t.delta + (pos - t.pos));
            // BeginFrame consumes this mark next frame; until then further moves and lifts of the
            // id are ignored.
            _endNext.Add(id);
            return;
        }
        // The touch began in an earlier frame, so Ended can show at once; the next BeginFrame
        // removes it.
        _touches[id] = (pos, t.start, TouchPhase.Ended, t.delta + (pos - t.pos));
    }

    /// <summary>
    /// Held keys vanish without an up edge and touches without Ended, and events still queued are
    /// dropped.
    /// </summary>
    internal static void Reset()
    {
        lock (_gate) _queue.Clear();
        _held.Clear();
        _down.Clear();
        _up.Clear();
        _touches.Clear();
        _endNext.Clear();
        _releaseNext.Clear();
        _touchList.Clear();
        _text.Clear();
        _events.Clear();
        MousePosition = MouseDelta = _lastPointer = Vector2.Zero;
        MouseScrollDelta = 0;
        InputString = "";
        MouseAsTouch = true;
    }
}
