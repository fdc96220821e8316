namespace Tarnel;

/// <summary>How a received position is approached.</summary>
public enum PositionSyncMode
{
    Disabled = 0,
    FixedSpeed = 1,
    SynchronizeValues = 2,
    Lerp = 3,
}
