namespace Tarnel;

/// <summary>How a <see cref="Backable"/> listens: not by itself, by code, or while it is enabled.</summary>
public enum BackableType
{
    None = 0,
    Manual = 1,
    Auto = 2,
}
