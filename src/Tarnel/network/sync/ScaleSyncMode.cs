namespace Tarnel;

/// <summary>How a received scale is approached.</summary>
public enum ScaleSyncMode
{
    Disabled = 0,
    MoveTowards = 1,
    Lerp = 2,
}
