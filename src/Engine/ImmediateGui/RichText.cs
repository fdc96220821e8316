/*
 * Turns tagged text into a list of runs, each with one look. Parse scans from left to right,
 * collecting characters in a buffer and keeping the current colour, size and weight; a tag
 * accepted by TryOpen pushes the look it replaces on a stack, and the matching closing tag pops it
 * back. The buffer is flushed into a run before each change of look. TryParseColor serves the
 * color tag and can be called on its own, and StripTags reuses Parse.
 */
using System.Globalization;
using System.Text;
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>
/// Parses rich-text tags into coloured runs: <c>&lt;color=#RRGGBB&gt;</c> (also #RGB, #RRGGBBAA and the
/// named colours), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c>, each closed by its
/// <c>&lt;/tag&gt;</c>. A tag that is malformed, unknown or closes something other than the innermost
/// open tag is kept as literal text; tags still open at the end apply to the end.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    /// <summary>
    /// Unpacks 0xRRGGBB into opaque channels from 0 to 1; 0xFFA500 gives about 1, 0.647 and 0.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (optionally quoted).</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().Trim('"', '\'');
        if (s.Length > 0 && s[0] != '#') return _named.TryGetValue(s, out color);
        var hex = s.AsSpan(1);
        // At most eight digits reach the parser, so the value fits a uint; the hex style also
        // refuses signs, blanks and a 0x prefix.
        if (hex.Length is not (3 or 6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        switch (hex.Length)
        {
            case 3:
                // A digit over 15 equals the doubled digit over 255: 8 gives 8/15, the same as
                // 0x88/255.
                color = new(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f, 1f);
                return true;
            case 6:
                color = new(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
                return true;
            default:
                // Alpha is the lowest byte here: #FF000080 is red at about 0.5 opacity.
                color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
        }
    }

    /// <summary>
    /// Tag name with the look in force before it opened, which its closing tag restores.
    /// </summary>
    private readonly record struct Open(string Name, Color Color, float Size, bool Bold);

    /// <summary>Splits <paramref name="text"/> into runs; with <paramref name="rich"/> off the text is one literal run.</summary>
    public static List<TextRun> Parse(string? text, Color color, float fontSize, bool bold = false, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!rich || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, color, fontSize, bold));
            return runs;
        }

        var stack = new List<Open>();
        var sb = new StringBuilder();
        Color curColor = color; float curSize = fontSize; bool curBold = bold;

        // Stamps the buffer with the current look, so it must run before that look changes. Text
        // whose look matches the last run is joined to it; an italic tag changes no look, so the
        // text around it can end up in one run.
        void Flush()
        {
            if (sb.Length == 0) return;
            var s = sb.ToString();
            sb.Clear();
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.Color == curColor && last.FontSize == curSize && last.Bold == curBold)
                {
                    runs[^1] = last with { Text = last.Text + s };
                    return;
                }
            }
            runs.Add(new TextRun(s, curColor, curSize, curBold));
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            int close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(c);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (tag.Length > 1 && tag[0] == '/')
            {
                var name = tag[1..].Trim().ToString().ToLowerInvariant();
                // Names are compared in lower case and only with the innermost open tag; on a
                // mismatch the code falls through to the literal case below.
                if (stack.Count > 0 && stack[^1].Name == name)
                {
                    Flush();
                    var top = stack[^1];
                    stack.RemoveAt(stack.Count - 1);
                    curColor = top.Color; curSize = top.Size; curBold = top.Bold;
                    i = close + 1;
                    continue;
                }
            }
            else if (TryOpen(tag, curColor, curSize, curBold, out var name, out var nc, out var ns, out var nb))
            {
                Flush();
                stack.Add(new Open(name, curColor, curSize, curBold));
                curColor = nc; curSize = ns; curBold = nb;
                i = close + 1;
                continue;
            }
            sb.Append(c); // not a tag: keep the '<' literally
            // Steps over just the '<', so a real tag that starts before the '>' found above is
            // still recognised.
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every well-formed tag removed.</summary>
    public static string StripTags(string? text)
    {
        // Going through Parse drops exactly the tags it accepts; the colour and size passed in do
        // not affect the text.
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White, 1)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryOpen(ReadOnlySpan<char> tag, Color color, float size, bool bold,
        out string name, out Color nc, out float ns, out bool nb)
    {
        nc = color; ns = size; nb = bold; name = "";
        int eq = tag.IndexOf('=');
        var key = (eq < 0 ? tag : tag[..eq]).Trim().ToString().ToLowerInvariant();
        // Null means no '=' at all, which b and i require; an '=' with nothing after it gives an
        // empty string instead.
        var value = eq < 0 ? null : tag[(eq + 1)..].Trim().ToString();
        switch (key)
        {
            case "b" when value == null: name = key; nb = true; return true;
            case "i" when value == null: name = key; return true;
            case "color" when value != null:
                if (!TryParseColor(value, out var parsed)) return false;
                name = key; nc = parsed; return true;
            case "size" when value != null:
                // The negated test also refuses NaN, along with zero and negative sizes.
                if (!float.TryParse(value.Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || !(px > 0)) return false;
                name = key; ns = px; return true;
            default: return false;
        }
    }
}
