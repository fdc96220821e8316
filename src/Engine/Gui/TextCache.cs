namespace Engine;

/// <summary>
/// Laid-out texts kept across frames: the GUI lays the same texts out several times a frame (layout, wrap,
/// drawing). Emptied when it grows large, when the metric changes and by an engine reset.
/// </summary>
internal static class TextCache
{
    private const int Limit = 4096;

    private readonly record struct Key(string Text, float Size, bool Bold, bool Rich, float Width, Color Color);

    private static readonly Dictionary<Key, TextBlock> _blocks = new();
    private static ITextMeasurer? _measurer;

    public static TextBlock Get(string text, float size, bool bold, bool rich, float width, Color color)
    {
        var m = Gui.TextMeasurer;
        if (!ReferenceEquals(m, _measurer))
        {
            _blocks.Clear();
            _measurer = m;
        }
        var key = new Key(text, size, bold, rich, float.IsPositiveInfinity(width) ? -1 : MathF.Round(width, 1), color);
        if (_blocks.TryGetValue(key, out var block)) return block;
        if (_blocks.Count >= Limit) _blocks.Clear();
        block = TextLayout.Layout(RichText.Parse(text, color, size, bold, rich), width, m);
        _blocks[key] = block;
        return block;
    }

    public static void Clear()
    {
        _blocks.Clear();
        _measurer = null;
    }
}
