namespace Game.Gameplay;

/// <summary>A grid location: the first digit is the column, the second the row; value = (column - 1) + 3 x (row - 1).</summary>
public enum LOCATION_TYPE
{
    LCT_11 = 0,
    LCT_21 = 1,
    LCT_31 = 2,
    LCT_12 = 3,
    LCT_22 = 4,
    LCT_32 = 5,
    LCT_13 = 6,
    LCT_23 = 7,
    LCT_33 = 8,
}
