using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The metric of a 3D text font for <see cref="TextMeshLayout"/>: glyph advances plus a letter spacing of 1/24 of
/// the font's base size between characters, as the renderer advances its pen.
/// </summary>
internal sealed unsafe class TextMeshMetric : ITextMeasurer
{
    /// <summary>The font measured; set before each layout.</summary>
    public Font Font { get; set; }

    /// <summary>Space between two characters at the font's base size.</summary>
    public static float Spacing(Font font) => font.BaseSize / 24f;

    /// <summary>The pen advance of glyph <paramref name="index"/> at the font's base size.</summary>
    public static float Advance(Font font, int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var font = Font;
        float spacing = Spacing(font);
        float w = 0;
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            w += Advance(font, RL.GetGlyphIndex(font, rune.Value)) + spacing;
            n++;
        }
        float atBase = n > 0 ? w - spacing : 0;
        return atBase * fontSize / Math.Max(1, font.BaseSize);
    }

    public float LineHeight(float fontSize) => fontSize;
}
