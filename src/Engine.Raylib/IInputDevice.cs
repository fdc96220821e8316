using System.Numerics;
using Key = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>What <see cref="RaylibInput"/> reads after each poll of the window's events (a fake one in tests).</summary>
internal interface IInputDevice
{
    /// <summary>The cursor in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the last poll.</summary>
    float MouseWheel { get; }

    /// <summary>Whether button 0 (left), 1 (right) or 2 (middle) is down now.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>Whether the button went down in the last poll, even if it is up again by now.</summary>
    bool WasMouseButtonPressed(int button);

    bool IsKeyDown(Key key);

    /// <summary>The next key pressed in the last poll (held or already released), or <see cref="Key.Null"/>.</summary>
    Key NextKeyPressed();

    /// <summary>The next character typed in the last poll, or 0.</summary>
    int NextCharPressed();
}
