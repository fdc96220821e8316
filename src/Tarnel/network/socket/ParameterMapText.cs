/*
 * Renders a value as one bounded piece of text, as EventBase.ToString does with its data. Describe
 * starts Append at level 0, and Append calls itself for map values and list items, all writing to
 * one StringBuilder. Masking goes by key alone, through IsSecretKey, so a value outside a map is
 * written as it is.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Tarnel;

/// <summary>
/// Text of a parameter map for log lines: values under keys that name a password, token or secret are masked,
/// nesting and length are bounded.
/// </summary>
public static class ParameterMapText
{
    public const string Mask = "***";
    private const int MaxDepth = 6;
    private const int MaxLength = 2048;

    /// <summary>
    /// Matched as parts of a key, ignoring case: "accessToken" is masked, and so is "author", which
    /// contains "auth".
    /// </summary>
    private static readonly string[] SecretWords = { "password", "passwd", "pass", "pwd", "token", "secret", "auth", "credential" };

    /// <summary>Whether values under <paramref name="key"/> are kept out of logs.</summary>
    public static bool IsSecretKey(string key)
    {
        foreach (var word in SecretWords)
            if (key.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static string Describe(object? value)
    {
        var sb = new StringBuilder();
        Append(sb, value, 0);
        // Append can overshoot the limit by a whole string, so the exact cut is made here: 2048
        // characters plus the ellipsis.
        if (sb.Length > MaxLength) return sb.ToString(0, MaxLength) + "…";
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, object? value, int depth)
    {
        if (sb.Length > MaxLength) return;
        // Strings, maps and byte arrays are enumerable too, so they must come before the list
        // case; a map handled there would lose its masking.
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                sb.Append('"').Append(s).Append('"');
                break;
            case IDictionary map:
                // Levels 0 to 5 are opened; a map at level 6 shows only as an ellipsis.
                if (depth >= MaxDepth) { sb.Append("{…}"); break; }
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    var key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
                    sb.Append(key).Append(": ");
                    // The value is not visited, so a nested map under such a key is hidden whole.
                    if (IsSecretKey(key)) sb.Append(Mask);
                    else Append(sb, entry.Value, depth + 1);
                    // The closing brace can be left out, since Describe cuts the text anyway.
                    if (sb.Length > MaxLength) return;
                }
                sb.Append('}');
                break;
            case byte[] bytes:
                sb.Append("bytes[").Append(bytes.Length).Append(']');
                break;
            case IEnumerable list:
                if (depth >= MaxDepth) { sb.Append("[…]"); break; }
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem) sb.Append(", ");
                    firstItem = false;
                    Append(sb, item, depth + 1);
                    if (sb.Length > MaxLength) return;
                }
                sb.Append(']');
                break;
            case IFormattable f:
                sb.Append(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(value);
                break;
        }
    }
}
