using System.Numerics;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;
using Mouse = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>The window's input as raylib reports it after a poll.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly Mouse[] Buttons = [Mouse.Left, Mouse.Right, Mouse.Middle];

    public Vector2 MousePosition => RL.GetMousePosition();
    public float MouseWheel => RL.GetMouseWheelMove();
    public bool IsMouseButtonDown(int button) => RL.IsMouseButtonDown(Buttons[button]);
    public bool WasMouseButtonPressed(int button)
    {
        bool noted = MouseButtonHook.TakePressed(button); // also a press already released within the poll
        return RL.IsMouseButtonPressed(Buttons[button]) || noted;
    }
    public bool IsKeyDown(Key key) => RL.IsKeyDown(key);
    public Key NextKeyPressed() => (Key)RL.GetKeyPressed();
    public int NextCharPressed() => RL.GetCharPressed();
}
