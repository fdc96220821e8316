namespace Tarnel;

/// <summary>Which copy of a data item a jump goes to in a looping list.</summary>
public enum LoopJumpDirectionEnum
{
    Closest = 0,
    Up = 1,
    Down = 2,
}
