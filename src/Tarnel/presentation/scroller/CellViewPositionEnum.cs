namespace Tarnel;

/// <summary>Which edge of a cell a scroll position refers to: its start (<see cref="Before"/>) or its end.</summary>
public enum CellViewPositionEnum
{
    Before = 0,
    After = 1,
}
