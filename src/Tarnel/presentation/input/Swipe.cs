namespace Tarnel;

/// <summary>The direction of a finished swipe.</summary>
public enum Swipe
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}
