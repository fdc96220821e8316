namespace Tarnel;

/// <summary>How a received rotation is approached.</summary>
public enum RotationSyncMode
{
    Disabled = 0,
    RotateTowards = 1,
    Lerp = 2,
}
