using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>
/// Laid-out texts kept across frames: the GUI lays the same texts out several times a frame (layout, wrap,
/// drawing). Emptied when it grows large, when the metric changes and by an engine reset.
/// </summary>
internal static class TextCache
{
    private const int Limit = 4096;

    private readonly record struct Key(string Text, float Size, bool Bold, bool Rich, float Width, Color Color, string? Font);

    private static readonly Dictionary<Key, TextBlock> _blocks = new();
    private static ITextMeasurer? _measurer;
    private static Func<string, ITextMeasurer?>? _fonts;

    public static TextBlock Get(string text, float size, bool bold, bool rich, float width, Color color, string? font = null)
    {
        var g = Gui.TextMeasurer;
        if (!ReferenceEquals(g, _measurer) || !ReferenceEquals(Gui.FontMeasurers, _fonts))
        {
            _blocks.Clear();
            _measurer = g;
            _fonts = Gui.FontMeasurers;
        }
        var key = new Key(text, size, bold, rich, float.IsPositiveInfinity(width) ? -1 : MathF.Round(width, 1), color, font);
        if (_blocks.TryGetValue(key, out var block)) return block;
        if (_blocks.Count >= Limit) _blocks.Clear();
        block = TextLayout.Layout(RichText.Parse(text, color, size, bold, rich), width, Gui.MeasurerFor(font));
        _blocks[key] = block;
        return block;
    }

    public static void Clear()
    {
        _blocks.Clear();
        _measurer = null;
        _fonts = null;
    }
}
