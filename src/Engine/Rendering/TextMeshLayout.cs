using System.Numerics;
using Engine.ImmediateGui;

namespace Engine.Rendering;

/// <summary>
/// Line breaking, alignment and measuring of a <see cref="TextMesh"/>'s text, so a backend only emits glyphs.
/// Lines break at '\n' only; each line is measured by the given metric, aligned inside the block's width, and the
/// whole block is placed so that its <see cref="TextMeshAnchor"/> point is the origin.
/// </summary>
public static class TextMeshLayout
{
    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="fontSize"/> (layout units per line height) with lines
    /// <paramref name="fontSize"/> × <paramref name="lineSpacing"/> apart; fills <paramref name="lines"/> (cleared
    /// first) and returns the block's width and height (one line's height plus the steps between lines).
    /// </summary>
    public static Vector2 Layout(ReadOnlySpan<char> text, float fontSize, float lineSpacing, TextMeshAnchor anchor,
        TextMeshAlignment alignment, ITextMeasurer measurer, List<TextMeshLine> lines)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        float step = fontSize * lineSpacing;
        float blockWidth = 0;
        int start = 0;
        while (true)
        {
            int nl = text[start..].IndexOf('\n');
            int length = nl < 0 ? text.Length - start : nl;
            float width = length == 0 ? 0 : measurer.MeasureWidth(text.Slice(start, length), fontSize, false);
            lines.Add(new TextMeshLine(start, length, 0, lines.Count * step, width));
            blockWidth = MathF.Max(blockWidth, width);
            if (nl < 0) break;
            start += length + 1;
        }
        float blockHeight = fontSize + step * (lines.Count - 1);
        int a = (int)anchor;
        float ax = a % 3 * 0.5f * blockWidth, ay = a / 3 * 0.5f * blockHeight;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = alignment switch
            {
                TextMeshAlignment.Center => (blockWidth - l.Width) / 2,
                TextMeshAlignment.Right => blockWidth - l.Width,
                _ => 0,
            };
            lines[i] = l with { X = x - ax, Y = l.Y - ay };
        }
        return new Vector2(blockWidth, blockHeight);
    }
}
