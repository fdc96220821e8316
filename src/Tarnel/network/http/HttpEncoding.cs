namespace Tarnel;

/// <summary>How JSON bodies and logged JSON carry non-ASCII characters.</summary>
public enum HttpEncoding
{
    /// <summary>As serialised: non-ASCII characters as \u escapes.</summary>
    Unicode = 0,

    /// <summary>The escapes turned into the characters themselves.</summary>
    UTF8 = 1,
}
