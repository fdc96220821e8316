using System.Numerics;
using Raylib_cs;
using Key = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's mouse, keys and typed text after each poll and queues them to <see cref="Input"/> in canvas
/// pixels. A key or button pressed and released between two polls still gives both edges.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyCode code, Key key)[] _keys =
    [
        (KeyCode.Backspace, Key.Backspace), (KeyCode.Tab, Key.Tab), (KeyCode.Return, Key.Enter), (KeyCode.Return, Key.KpEnter),
        (KeyCode.Escape, Key.Escape), (KeyCode.Space, Key.Space), (KeyCode.Delete, Key.Delete),
        (KeyCode.UpArrow, Key.Up), (KeyCode.DownArrow, Key.Down), (KeyCode.LeftArrow, Key.Left), (KeyCode.RightArrow, Key.Right),
        (KeyCode.Home, Key.Home), (KeyCode.End, Key.End), (KeyCode.PageUp, Key.PageUp), (KeyCode.PageDown, Key.PageDown),
        (KeyCode.Insert, Key.Insert), (KeyCode.BackQuote, Key.Grave), (KeyCode.Minus, Key.Minus), (KeyCode.Equals, Key.Equal),
        (KeyCode.LeftBracket, Key.LeftBracket), (KeyCode.RightBracket, Key.RightBracket), (KeyCode.Backslash, Key.Backslash),
        (KeyCode.Semicolon, Key.Semicolon), (KeyCode.Quote, Key.Apostrophe), (KeyCode.Comma, Key.Comma),
        (KeyCode.Period, Key.Period), (KeyCode.Slash, Key.Slash),
        (KeyCode.Alpha0, Key.Zero), (KeyCode.Alpha1, Key.One), (KeyCode.Alpha2, Key.Two), (KeyCode.Alpha3, Key.Three),
        (KeyCode.Alpha4, Key.Four), (KeyCode.Alpha5, Key.Five), (KeyCode.Alpha6, Key.Six), (KeyCode.Alpha7, Key.Seven),
        (KeyCode.Alpha8, Key.Eight), (KeyCode.Alpha9, Key.Nine),
        (KeyCode.A, Key.A), (KeyCode.B, Key.B), (KeyCode.C, Key.C), (KeyCode.D, Key.D), (KeyCode.E, Key.E), (KeyCode.F, Key.F),
        (KeyCode.G, Key.G), (KeyCode.H, Key.H), (KeyCode.I, Key.I), (KeyCode.J, Key.J), (KeyCode.K, Key.K), (KeyCode.L, Key.L),
        (KeyCode.M, Key.M), (KeyCode.N, Key.N), (KeyCode.O, Key.O), (KeyCode.P, Key.P), (KeyCode.Q, Key.Q), (KeyCode.R, Key.R),
        (KeyCode.S, Key.S), (KeyCode.T, Key.T), (KeyCode.U, Key.U), (KeyCode.V, Key.V), (KeyCode.W, Key.W), (KeyCode.X, Key.X),
        (KeyCode.Y, Key.Y), (KeyCode.Z, Key.Z),
        (KeyCode.F1, Key.F1), (KeyCode.F2, Key.F2), (KeyCode.F3, Key.F3), (KeyCode.F4, Key.F4), (KeyCode.F5, Key.F5),
        (KeyCode.F6, Key.F6), (KeyCode.F7, Key.F7), (KeyCode.F8, Key.F8), (KeyCode.F9, Key.F9), (KeyCode.F10, Key.F10),
        (KeyCode.F11, Key.F11), (KeyCode.F12, Key.F12),
        (KeyCode.LeftShift, Key.LeftShift), (KeyCode.RightShift, Key.RightShift),
        (KeyCode.LeftControl, Key.LeftControl), (KeyCode.RightControl, Key.RightControl),
        (KeyCode.LeftAlt, Key.LeftAlt), (KeyCode.RightAlt, Key.RightAlt),
    ];

    private const int ButtonCount = 3;

    private readonly IInputDevice _device;
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _keyDown = new bool[_keys.Length];
    private readonly bool[] _keyPressed = new bool[_keys.Length];
    private Vector2 _last = new(float.NaN);

    public RaylibInput(IInputDevice? device = null) => _device = device ?? new RaylibInputDevice();

    /// <summary>
    /// Queues what the last poll of the window's events brought; call it once after each poll.
    /// <paramref name="toCanvas"/> maps window pixels to canvas pixels. A press and its release seen together
    /// are both queued; <see cref="Input"/> shows the release a frame after the press.
    /// </summary>
    public void Sample(Func<Vector2, Vector2> toCanvas)
    {
        var pos = toCanvas(_device.MousePosition);
        if (pos != _last)
        {
            HostPlatform.QueuePointerMove(pos);
            _last = pos;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            var edge = Edge(ref _buttonDown[b], _device.IsMouseButtonDown(b), _device.WasMouseButtonPressed(b));
            if ((edge & Edges.UpFirst) != 0) HostPlatform.QueuePointerUp(pos, b);
            if ((edge & Edges.Down) != 0) HostPlatform.QueuePointerDown(pos, b);
            if ((edge & Edges.Up) != 0) HostPlatform.QueuePointerUp(pos, b);
        }
        float wheel = _device.MouseWheel;
        if (wheel != 0) HostPlatform.QueueScroll(wheel);

        // the pressed-key queue also holds keys tapped and released within the poll
        Array.Clear(_keyPressed);
        for (var k = _device.NextKeyPressed(); k != KeyboardKey.Null; k = _device.NextKeyPressed())
            for (int i = 0; i < _keys.Length; i++)
                if (_keys[i].key == k) _keyPressed[i] = true;
        for (int i = 0; i < _keys.Length; i++)
        {
            var code = _keys[i].code;
            var edge = Edge(ref _keyDown[i], _device.IsKeyDown(_keys[i].key), _keyPressed[i]);
            if ((edge & Edges.UpFirst) != 0) HostPlatform.QueueKeyUp(code);
            if ((edge & Edges.Down) != 0) HostPlatform.QueueKeyDown(code);
            if ((edge & Edges.Up) != 0) HostPlatform.QueueKeyUp(code);
        }
        for (int cp = _device.NextCharPressed(); cp != 0; cp = _device.NextCharPressed())
        {
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                HostPlatform.QueueText(char.ConvertFromUtf32(cp));
        }
    }

    [Flags]
    internal enum Edges { None = 0, UpFirst = 1, Down = 2, Up = 4 }

    /// <summary>
    /// The edges between the state last seen (<paramref name="was"/>, updated) and now: a press seen in the poll
    /// counts even when the key is up again, and a release and new press between two polls give up, then down.
    /// </summary>
    internal static Edges Edge(ref bool was, bool now, bool pressed)
    {
        var e = Edges.None;
        if (pressed)
        {
            if (was) e |= Edges.UpFirst;
            e |= Edges.Down;
            if (!now) e |= Edges.Up;
        }
        else if (was && !now) e = Edges.Up;
        else if (!was && now) e = Edges.Down;
        was = now;
        return e;
    }
}
