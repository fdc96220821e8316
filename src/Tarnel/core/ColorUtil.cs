using System.Globalization;
using Engine;

namespace Tarnel;

/// <summary>Colour texts: hexadecimal "#RRGGBB" and rich-text colour markup.</summary>
public static class ColorUtil
{
    /// <summary>"#RRGGBB" of the channels times 255, truncated; alpha is ignored.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "#{0}{1}{2}", Channel(color.R), Channel(color.G), Channel(color.B));

    /// <summary>The colour of "RRGGBB" (one leading "#" allowed) with alpha 1.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.StartsWith('#')) hex = hex[1..];
        if (hex.Length != 6) throw new FormatException("Color not valid");
        byte r = byte.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte g = byte.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte b = byte.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    public static string GetTextColor(Color color, string titleColor) =>
        "<color=" + ColorToHex(color) + ">" + titleColor + "</color>";

    private static string Channel(float v) => ((int)(v * 255)).ToString("X2", CultureInfo.InvariantCulture);
}
