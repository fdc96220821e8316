using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarnel;

/// <summary>The framework's JSON entry points.</summary>
public static partial class JsonUtil
{
    [GeneratedRegex("<([A-Za-z_][A-Za-z0-9_]*)>k__BackingField")]
    private static partial Regex BackingFieldName();

    /// <summary>
    /// Writes <paramref name="obj"/> as JSON. A text member that holds a JSON object is written as that object;
    /// every other text stays a quoted, escaped string.
    /// </summary>
    public static string Serialize(object? obj, JsonOption? jsonParams = null)
    {
        var json = JsonObject.Serialise(obj, jsonParams);
        return json.Contains("k__BackingField", StringComparison.Ordinal) ? BackingFieldName().Replace(json, "$1") : json;
    }

    /// <summary>A text is taken as JSON as it is; anything else is serialised first. The result is indented for reading.</summary>
    public static string SerializeFormat(object? obj, JsonOption? jsonOption = null) =>
        Indent(obj is string s ? s : Serialize(obj, jsonOption));

    public static JsonObject Deserialize(string json) => JsonObject.Deserialise(json);

    public static T? Deserialize<T>(string json, JsonOption? jsonParams = null) => JsonObject.Deserialise<T>(json, jsonParams);

    public static T? Deserialize<T>(Dictionary<string, object?> dict) => Deserialize<T>(Serialize(dict));

    /// <summary>
    /// Replaces every \u escape of four hexadecimal digits by its character, except where the character must stay
    /// escaped in JSON (quote, backslash, control characters, lone surrogates); other escapes are kept as they are.
    /// </summary>
    public static string JsonUnicodeToUTF8(string value)
    {
        if (value.IndexOf('\\') < 0) return value;
        var sb = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c != '\\' || i + 1 >= value.Length)
            {
                sb.Append(c);
                continue;
            }
            if (value[i + 1] == 'u' && TryHex(value, i + 2, out var code))
            {
                var ch = (char)code;
                var keep = ch == '"' || ch == '\\' || ch < ' ';
                if (char.IsHighSurrogate(ch))
                    keep |= !(i + 11 < value.Length + 0 && value[i + 6] == '\\' && value[i + 7] == 'u' && TryHex(value, i + 8, out var low) && char.IsLowSurrogate((char)low));
                else if (char.IsLowSurrogate(ch))
                    keep |= !(sb.Length > 0 && char.IsHighSurrogate(sb[^1]));
                if (keep) sb.Append(value, i, 6);
                else sb.Append(ch);
                i += 5;
                continue;
            }
            // Any other escape is copied whole, so an escaped backslash never starts a new escape.
            sb.Append(c).Append(value[i + 1]);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryHex(string s, int start, out int code)
    {
        code = 0;
        if (start + 4 > s.Length) return false;
        return int.TryParse(s.AsSpan(start, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out code);
    }

    /// <summary>Re-indents JSON text (two spaces a level); string contents are left untouched.</summary>
    internal static string Indent(string json)
    {
        var sb = new StringBuilder(json.Length * 2);
        var depth = 0;
        var inString = false;
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (inString)
            {
                sb.Append(c);
                if (c == '\\' && i + 1 < json.Length) sb.Append(json[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    sb.Append(c);
                    break;
                case '{':
                case '[':
                    var close = c == '{' ? '}' : ']';
                    var j = i + 1;
                    while (j < json.Length && char.IsWhiteSpace(json[j])) j++;
                    if (j < json.Length && json[j] == close)
                    {
                        sb.Append(c).Append(close);
                        i = j;
                        break;
                    }
                    sb.Append(c).Append('\n').Append(' ', ++depth * 2);
                    break;
                case '}':
                case ']':
                    // Unbalanced text is indented as far as it goes: the depth never drops below zero.
                    if (depth > 0) depth--;
                    sb.Append('\n').Append(' ', depth * 2).Append(c);
                    break;
                case ',':
                    sb.Append(c).Append('\n').Append(' ', depth * 2);
                    break;
                case ':':
                    sb.Append(": ");
                    break;
                default:
                    if (!char.IsWhiteSpace(c)) sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
