using System.Numerics;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;
using Mouse = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>Reads the window's mouse, keys and typed text and queues them to <see cref="Input"/> in canvas pixels.</summary>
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

    private static readonly Mouse[] _buttons = [Mouse.Left, Mouse.Right, Mouse.Middle];

    private Vector2 _last = new(float.NaN);

    /// <summary>Queues this frame's events; <paramref name="toCanvas"/> maps window pixels to canvas pixels.</summary>
    public void Poll(Func<Vector2, Vector2> toCanvas)
    {
        var pos = toCanvas(RL.GetMousePosition());
        if (pos != _last)
        {
            HostPlatform.QueuePointerMove(pos);
            _last = pos;
        }
        for (int b = 0; b < _buttons.Length; b++)
        {
            if (RL.IsMouseButtonPressed(_buttons[b])) HostPlatform.QueuePointerDown(pos, b);
            if (RL.IsMouseButtonReleased(_buttons[b])) HostPlatform.QueuePointerUp(pos, b);
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) HostPlatform.QueueScroll(wheel);

        foreach (var (code, key) in _keys)
        {
            if (RL.IsKeyPressed(key)) HostPlatform.QueueKeyDown(code);
            if (RL.IsKeyReleased(key)) HostPlatform.QueueKeyUp(code);
        }
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                HostPlatform.QueueText(char.ConvertFromUtf32(cp));
        }
    }
}
