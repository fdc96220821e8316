using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>One control of automatic layout: its size limits, stretch weights and the rectangle it was given.</summary>
internal class LayoutEntry
{
    public const float FlexibleWeight = 10000;

    public float MinW, MaxW, MinH, MaxH;
    /// <summary>Upper limits set by options (infinite when none).</summary>
    public float LimitW = float.PositiveInfinity, LimitH = float.PositiveInfinity;
    public float StretchW, StretchH;
    public float OptMinW, OptMinH;
    public bool FixedW, FixedH;
    public RectOffset Margin;
    public Rect Rect;
    public GuiStyle? Style;
    public string? Text;

    public LayoutEntry() { }

    public LayoutEntry(float w, float h, GuiStyle? style, string? text, GuiLayoutOption[]? options)
    {
        Style = style;
        Text = text;
        MinW = MaxW = w;
        MinH = MaxH = h;
        if (style != null)
        {
            Margin = style.Margin;
            StretchW = style.StretchWidth && !(style.FixedWidth > 0) ? 1 : 0;
            StretchH = style.StretchHeight && !(style.FixedHeight > 0) ? 1 : 0;
            FixedW = style.FixedWidth > 0;
            FixedH = style.FixedHeight > 0;
            if (style.WordWrap && !FixedW) MinW = MathF.Min(w, style.Padding.Horizontal + style.FontSize);
        }
        ApplyOptions(options);
    }

    public void ApplyOptions(GuiLayoutOption[]? options)
    {
        if (options == null) return;
        foreach (var o in options)
        {
            float v = MathF.Max(0, o.Value);
            switch (o.OptionKind)
            {
                case GuiLayoutOption.Kind.Width: MinW = MaxW = LimitW = v; StretchW = 0; FixedW = true; break;
                case GuiLayoutOption.Kind.Height: MinH = MaxH = LimitH = v; StretchH = 0; FixedH = true; break;
                case GuiLayoutOption.Kind.MinWidth: MinW = MathF.Max(MinW, v); OptMinW = v; if (MaxW < v) MaxW = v; break;
                case GuiLayoutOption.Kind.MaxWidth: LimitW = v; if (MaxW > v) MaxW = v; if (MinW > v) MinW = v; break;
                case GuiLayoutOption.Kind.MinHeight: MinH = MathF.Max(MinH, v); OptMinH = v; if (MaxH < v) MaxH = v; break;
                case GuiLayoutOption.Kind.MaxHeight: LimitH = v; if (MaxH > v) MaxH = v; if (MinH > v) MinH = v; break;
                case GuiLayoutOption.Kind.ExpandWidth: StretchW = o.Value != 0 ? 1 : 0; break;
                case GuiLayoutOption.Kind.ExpandHeight: StretchH = o.Value != 0 ? 1 : 0; break;
            }
        }
        _options = options;
    }

    private GuiLayoutOption[]? _options;

    /// <summary>Options again after the sizes were computed from content (groups).</summary>
    protected void ReapplyOptions()
    {
        if (_options == null) return;
        float sw = StretchW, sh = StretchH;
        ApplyOptions(_options);
        // stretch set by options wins; otherwise keep what the content decided
        bool hasW = false, hasH = false;
        foreach (var o in _options)
        {
            if (o.OptionKind is GuiLayoutOption.Kind.ExpandWidth or GuiLayoutOption.Kind.Width) hasW = true;
            if (o.OptionKind is GuiLayoutOption.Kind.ExpandHeight or GuiLayoutOption.Kind.Height) hasH = true;
        }
        if (!hasW) StretchW = sw;
        if (!hasH) StretchH = sh;
    }

    public virtual void CalcWidth() { }

    public virtual void SetHorizontal(float x, float width) { Rect.X = x; Rect.Width = width; }

    /// <summary>Heights that depend on the width given (word-wrapped text) are measured here.</summary>
    public virtual void CalcHeight()
    {
        if (Style == null || !Style.WordWrap || FixedH) return;
        float h = MathF.Min(MathF.Max(Style.CalcHeight(Text, Rect.Width), OptMinH), LimitH);
        MinH = MaxH = h;
    }

    public virtual void SetVertical(float y, float height) { Rect.Y = y; Rect.Height = height; }
}
