using System.Numerics;
using Engine.Hosting;
using Engine.ImmediateGui;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A text in its element's rectangle: font file, size, style, alignment, colour, word wrap and an optional soft
/// shadow. Laid out by the same text layout and cache as the immediate-mode GUI and drawn by the same drawer.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 40;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private string? _font;
    private Color _shadowColor = Color.Clear;
    private Vector2 _shadowOffset = new(0, 3);

    /// <summary>The font file of labels that name none (set by the program); null: the GUI's font.</summary>
    public static string? DefaultFont { get; set; }

    static Label() => EngineRuntime.RegisterReset(static () => DefaultFont = null);

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Canvas.MarkChanged(); } } }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Canvas.MarkChanged(); } } }

    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; Canvas.MarkChanged(); } } }

    public bool Bold => _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Canvas.MarkChanged(); } } }

    /// <summary>Wraps at the rectangle's width; off: one line per line feed.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Canvas.MarkChanged(); } } }

    /// <summary>Font file (relative to the program's folder or rooted); null: <see cref="DefaultFont"/>.</summary>
    public string? Font { get => _font; set { if (_font != value) { _font = value; Canvas.MarkChanged(); } } }

    public Color ShadowColor { get => _shadowColor; set { if (_shadowColor != value) { _shadowColor = value; Canvas.MarkChanged(); } } }
    public Vector2 ShadowOffset { get => _shadowOffset; set { if (_shadowOffset != value) { _shadowOffset = value; Canvas.MarkChanged(); } } }

    /// <summary>Where an input field's caret stands (characters from the start); −1: none.</summary>
    [NonSerialized] internal int _caret = -1;

    internal string? EffectiveFont => _font ?? DefaultFont;

    private TextBlock Layout(float width, float scale) =>
        Gui.LayoutText(_text, _fontSize * scale, Bold, _wrap && width > 0 ? width : float.PositiveInfinity, Color.White, EffectiveFont);

    internal override Vector2? PreferredSize(float width)
    {
        var block = Gui.LayoutText(_text, _fontSize, Bold, _wrap && width > 0 ? width : float.PositiveInfinity, Color.White, EffectiveFont);
        float h = block.LineCount == 0 ? Gui.MeasurerFor(EffectiveFont).LineHeight(_fontSize) : block.Height;
        return new Vector2(block.Width, h);
    }

    /// <summary>The laid-out text as drawn (screen pixels), for tests and hit tests of characters.</summary>
    public TextBlock LaidOut() => Layout(LayoutRect.ScreenRect.Width, Canvas.ScaleOf(this));

    internal override void Draw(GuiDrawList list, Rect r, float scale, float alpha, Rect clip, float rotation)
    {
        var color = Tinted(alpha);
        if (_text.Length == 0 && _caret < 0) return;
        var block = Layout(r.Width, scale);
        var font = EffectiveFont;
        float lineHeight = Gui.MeasurerFor(font).LineHeight(_fontSize * scale);
        float height = block.LineCount == 0 ? lineHeight : block.Height;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - height) / 2, _ => r.YMax - height };
        if (_shadowColor.A > 0)
        {
            var sc = new Color(_shadowColor.R, _shadowColor.G, _shadowColor.B, _shadowColor.A * alpha);
            Emit(list, block, r, top, col, _shadowOffset * scale, sc, clip, font, lineHeight);
        }
        Emit(list, block, r, top, col, Vector2.Zero, color, clip, font, lineHeight);
        if (_caret >= 0) DrawCaret(list, block, r, top, col, color, clip, lineHeight, scale);
    }

    private static float LineLeft(TextBlock block, int line, Rect r, int col)
    {
        float w = line < block.LineWidths.Count ? block.LineWidths[line] : 0;
        return col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
    }

    private void Emit(GuiDrawList list, TextBlock block, Rect r, float top, int col, Vector2 offset, Color color, Rect clip, string? font, float lineHeight)
    {
        var spans = block.Spans;
        for (int i = 0; i < spans.Count; i++)
        {
            var s = spans[i];
            float x = LineLeft(block, s.Line, r, col) + s.X + offset.X;
            list.Text(x, top + s.Y + offset.Y, s.Width, lineHeight, s.Text, color, s.FontSize, s.Bold, clip, font);
        }
    }

    private void DrawCaret(GuiDrawList list, TextBlock block, Rect r, float top, int col, Color color, Rect clip, float lineHeight, float scale)
    {
        // the caret follows the last character: input fields keep it at the end of the text
        int line = Math.Max(0, block.LineCount - 1);
        float x = LineLeft(block, line, r, col) + (line < block.LineWidths.Count ? block.LineWidths[line] : 0);
        if (block.LineCount == 0) x = LineLeft(block, 0, r, col);
        float y = top + line * lineHeight;
        float w = MathF.Max(2, 3 * scale);
        list.FillRect(new Rect(x + w, y + lineHeight * 0.12f, w, lineHeight * 0.76f), color, clip);
    }
}
