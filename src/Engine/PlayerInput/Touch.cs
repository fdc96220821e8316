using System.Numerics;

namespace Engine.PlayerInput;

/// <summary>One finger on the screen this frame (positions in logical pixels, origin top-left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);
