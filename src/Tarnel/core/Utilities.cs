using System.Globalization;

namespace Tarnel;

/// <summary>Text forms of byte counts.</summary>
public static class Utilities
{
    private static readonly string[] SizeSuffixes = { "bytes", "KB", "MB", "GB", "TB", "PB", "EB", "ZB", "YB" };

    /// <summary>"1.5 KB": the count in 1024 steps while it rounds to 1000 or more, with group separators.</summary>
    public static string SizeSuffix(long value, int decimalPlaces = 1)
    {
        // Negated as a decimal, so long.MinValue has a positive counterpart.
        if (value < 0) return "-" + Format(-(decimal)value, 1);
        return Format(value, decimalPlaces);
    }

    private static string Format(decimal value, int decimalPlaces)
    {
        decimalPlaces = Math.Clamp(decimalPlaces, 0, 20);
        int mag = 0;
        while (Math.Round(value, decimalPlaces) >= 1000 && mag < SizeSuffixes.Length - 1)
        {
            value /= 1024;
            mag++;
        }
        return value.ToString("N" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)
            + " " + SizeSuffixes[mag];
    }
}
