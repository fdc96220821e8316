using System.Numerics;
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>How a control looks: colours per state, font size and weight, padding, margins, alignment, wrap.</summary>
public sealed class GuiStyle
{
    private float _fontSize = 30;

    public GuiStyle(string name = "") { Name = name; }

    public string Name { get; set; }

    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    /// <summary>States of a toggle that is on.</summary>
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();

    /// <summary>Font size in canvas pixels; must be a positive number.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is a positive number of pixels.");
            _fontSize = value;
        }
    }

    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; }
    /// <summary>Parse colour, bold and size tags in the text.</summary>
    public bool RichText { get; set; } = true;
    public RectOffset Padding { get; set; }
    public RectOffset Margin { get; set; }
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    /// <summary>Width used by automatic layout regardless of content (0: from the content).</summary>
    public float FixedWidth { get; set; }
    public float FixedHeight { get; set; }
    /// <summary>Automatic layout gives the control the spare width of its group.</summary>
    public bool StretchWidth { get; set; }
    public bool StretchHeight { get; set; }

    public GuiStyle Clone() => new(Name)
    {
        Normal = Normal.Clone(), Hover = Hover.Clone(), Active = Active.Clone(), Focused = Focused.Clone(),
        OnNormal = OnNormal.Clone(), OnHover = OnHover.Clone(),
        _fontSize = _fontSize, Bold = Bold, Alignment = Alignment, WordWrap = WordWrap, RichText = RichText,
        Padding = Padding, Margin = Margin, CornerRadius = CornerRadius, OutlineWidth = OutlineWidth,
        FixedWidth = FixedWidth, FixedHeight = FixedHeight, StretchWidth = StretchWidth, StretchHeight = StretchHeight,
    };

    private static readonly TextBlock Empty = new();

    /// <summary>The text laid out for a content width (infinite or without word wrap: one line per line feed).</summary>
    public TextBlock LayoutText(string? text, float contentWidth, Color color)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        return TextCache.Get(text, FontSize, Bold, RichText, WordWrap ? contentWidth : float.PositiveInfinity, color);
    }

    /// <summary>Size of the text without wrapping, padding included (fixed sizes win).</summary>
    public Vector2 CalcSize(string? text)
    {
        var block = LayoutText(text, float.PositiveInfinity, Color.White);
        float h = block.LineCount == 0 ? Gui.TextMeasurer.LineHeight(FontSize) : block.Height;
        return new Vector2(
            FixedWidth > 0 ? FixedWidth : block.Width + Padding.Horizontal,
            FixedHeight > 0 ? FixedHeight : h + Padding.Vertical);
    }

    /// <summary>Height of the text when the control is <paramref name="width"/> wide, padding included.</summary>
    public float CalcHeight(string? text, float width)
    {
        if (FixedHeight > 0) return FixedHeight;
        var block = LayoutText(text, MathF.Max(1, width - Padding.Horizontal), Color.White);
        float h = block.LineCount == 0 ? Gui.TextMeasurer.LineHeight(FontSize) : block.Height;
        return h + Padding.Vertical;
    }

    public override string ToString() => Name;
}
