/*
 * Sizes and places nested rows, columns and scroll views in four passes that must run in order:
 * CalcWidth, SetHorizontal, CalcHeight, SetVertical. The Calc passes gather minimum and maximum
 * sizes from the children upwards, and the Set passes hand real positions and sizes down. Heights
 * come after widths because a scroll view measures its content at the width already in Rect. Along
 * its own axis a group shares space through Distribute, while across it each child is sized alone.
 * A group with Content set skips its Children and lays the content out through LayContent.
 */
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>A vertical or horizontal run of layout entries; a scroll view holds its content as a separate group.</summary>
internal sealed class LayoutGroup : LayoutEntry
{
    public readonly List<LayoutEntry> Children = new();
    public bool Vertical = true;
    public RectOffset Padding;
    public float Spacing;
    public int Cursor;
    public float FallbackY;

    /// <summary>A root (screen, area or window content) is laid out in <see cref="RootRect"/>.</summary>
    public bool IsRoot;
    public Rect RootRect;

    /// <summary>For a scroll view: the content, laid out in its own coordinates once the view's size is known.</summary>
    public LayoutGroup? Content;
    /// <summary>
    /// Space a scroll bar takes from the view: BarWidth is cut from the width by the vertical bar,
    /// BarHeight from the height by the horizontal one.
    /// </summary>
    public float BarWidth, BarHeight;
    public bool AlwaysVertical, AlwaysHorizontal;

    public LayoutGroup(bool vertical, GuiStyle? style, GuiLayoutOption[]? options, float spacing)
    {
        Vertical = vertical;
        Style = style;
        Spacing = spacing;
        if (style != null) { Padding = style.Padding; Margin = style.Margin; }
        StretchW = 1;
        if (style != null && style.StretchHeight) StretchH = 1;
        ApplyOptions(options);
    }

    /// <summary>
    /// Neighbouring margins overlap instead of adding up: with margins 4 and 6 and Spacing 2 the
    /// gap is 8, not 12.
    /// </summary>
    private float Gap(LayoutEntry prev, LayoutEntry cur) => Vertical
        ? MathF.Max(prev.Margin.Bottom, cur.Margin.Top) + Spacing
        : MathF.Max(prev.Margin.Right, cur.Margin.Left) + Spacing;

    /// <summary>
    /// Length along the axis that children cannot use: both outer margins plus the gaps between
    /// neighbours. The placing loops in SetHorizontal and SetVertical must step by these same
    /// amounts, or the sizes from Distribute would no longer match the space.
    /// </summary>
    private float Gaps()
    {
        if (Children.Count == 0) return 0;
        float g = Vertical ? Children[0].Margin.Top + Children[^1].Margin.Bottom : Children[0].Margin.Left + Children[^1].Margin.Right;
        for (int i = 1; i < Children.Count; i++) g += Gap(Children[i - 1], Children[i]);
        return g;
    }

    public override void CalcWidth()
    {
        if (Content != null)
        {
            Content.CalcWidth();
            MinW = BarWidth * 2;
            MaxW = MathF.Max(MinW, Content.MaxW + BarWidth);
            ReapplyOptions();
            return;
        }
        float min = 0, max = 0;
        foreach (var c in Children)
        {
            c.CalcWidth();
            if (Vertical)
            {
                min = MathF.Max(min, c.MinW + c.Margin.Horizontal);
                max = MathF.Max(max, c.MaxW + c.Margin.Horizontal);
            }
            else
            {
                min += c.MinW;
                max += c.MaxW;
            }
        }
        if (!Vertical) { min += Gaps(); max += Gaps(); }
        MinW = min + Padding.Horizontal;
        MaxW = max + Padding.Horizontal;
        ReapplyOptions();
    }

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);
        // The content waits for LayContent, which first has to find out whether a vertical bar
        // narrows it.
        if (Content != null) return;
        float inner = width - Padding.Horizontal;
        if (Vertical)
        {
            foreach (var c in Children)
            {
                float avail = inner - c.Margin.Horizontal;
                float w = c.StretchW > 0 ? avail : MathF.Min(avail, c.MaxW);
                // The minimum is applied last and so wins: with 40 available and MinW 50 the child
                // gets 50 and overflows.
                w = MathF.Max(MathF.Min(w, c.LimitW), c.MinW);
                c.SetHorizontal(x + Padding.Left + c.Margin.Left, w);
            }
            return;
        }
        var widths = Distribute(inner - Gaps(), static c => (c.MinW, c.MaxW, c.StretchW, c.LimitW));
        float cx = x + Padding.Left;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            cx += i == 0 ? c.Margin.Left : Gap(Children[i - 1], c);
            c.SetHorizontal(cx, widths[i]);
            cx += widths[i];
        }
    }

    public override void CalcHeight()
    {
        if (Content != null)
        {
            LayContent(float.PositiveInfinity);
            MinH = BarWidth * 2;
            // Content still wider than the view beside the vertical bar will need a horizontal
            // bar, so that bar's height is included; the half unit absorbs rounding.
            MaxH = MathF.Max(MinH, Content.Rect.Height + (Content.Rect.Width > Rect.Width - BarWidth + 0.5f || AlwaysHorizontal ? BarHeight : 0));
            ReapplyOptions();
            return;
        }
        float min = 0, max = 0;
        StretchH = 0;
        foreach (var c in Children)
        {
            c.CalcHeight();
            StretchH = MathF.Max(StretchH, c.StretchH > 0 ? 1 : 0);
            if (Vertical)
            {
                min += c.MinH;
                max += c.MaxH;
            }
            else
            {
                min = MathF.Max(min, c.MinH + c.Margin.Vertical);
                max = MathF.Max(max, c.MaxH + c.Margin.Vertical);
            }
        }
        if (Vertical) { min += Gaps(); max += Gaps(); }
        MinH = min + Padding.Vertical;
        MaxH = max + Padding.Vertical;
        ReapplyOptions();
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        FallbackY = y + Padding.Top;
        if (Content != null)
        {
            LayContent(height);
            return;
        }
        float inner = height - Padding.Vertical;
        if (!Vertical)
        {
            foreach (var c in Children)
            {
                float avail = inner - c.Margin.Vertical;
                float h = c.StretchH > 0 ? avail : MathF.Min(avail, c.MaxH);
                h = MathF.Max(MathF.Min(h, c.LimitH), c.MinH);
                // shorter controls of a row sit on its middle line
                c.SetVertical(y + Padding.Top + c.Margin.Top + MathF.Max(0, (avail - h) / 2), h);
            }
            return;
        }
        var heights = Distribute(inner - Gaps(), static c => (c.MinH, c.MaxH, c.StretchH, c.LimitH));
        float cy = y + Padding.Top;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            cy += i == 0 ? c.Margin.Top : Gap(Children[i - 1], c);
            c.SetVertical(cy, heights[i]);
            cy += heights[i];
        }
    }

    /// <summary>Lays the scroll content out for a view of the current width and the given height (infinite: measuring).</summary>
    private void LayContent(float viewHeight)
    {
        var content = Content!;
        float viewW = Rect.Width;
        bool measuring = float.IsPositiveInfinity(viewHeight);
        // Measuring assumes a vertical bar, since an infinite height could never show that one is
        // needed.
        bool needV = AlwaysVertical || measuring;
        float natural = 0;
        if (!needV)
        {
            natural = Lay(content, viewW);
            needV = natural > viewHeight + 0.5f;
        }
        // The bar takes width, which can change the content's height, so it is laid out again.
        // With a view 200 wide and 300 high, a BarWidth of 16 and content 320 high, the second
        // pass uses 184.
        if (needV) natural = Lay(content, viewW - BarWidth);
        float visibleW = viewW - (needV ? BarWidth : 0);
        float fill = measuring ? natural
            : MathF.Max(natural, viewHeight - (content.Rect.Width > visibleW + 0.5f || AlwaysHorizontal ? BarHeight : 0));
        content.SetVertical(0, fill);
    }

    /// <summary>
    /// Needs CalcWidth to have run on the group, as MinW is a floor for the width; that floor is
    /// what lets content outgrow the view sideways.
    /// </summary>
    private static float Lay(LayoutGroup c, float width)
    {
        c.SetHorizontal(0, MathF.Max(width, c.MinW));
        c.CalcHeight();
        return MathF.Max(c.MinH, c.MaxH);
    }

    /// <summary>Sizes along the group's axis: minimums first, then towards the maximums, then the rest by stretch weight.</summary>
    private float[] Distribute(float avail, Func<LayoutEntry, (float min, float max, float stretch, float limit)> get)
    {
        int n = Children.Count;
        var sizes = new float[n];
        float sumMin = 0, sumMax = 0, sumStretch = 0;
        for (int i = 0; i < n; i++)
        {
            var (min, max, stretch, _) = get(Children[i]);
            sumMin += min;
            sumMax += MathF.Max(min, max);
            sumStretch += stretch;
        }
        // Too little room gives every child its minimum, even if they overflow. Past this test
        // with avail up to sumMax, sumMax is above sumMin, so the division below cannot be by
        // zero.
        if (avail <= sumMin || sumMax <= sumMin && sumStretch == 0)
        {
            for (int i = 0; i < n; i++) sizes[i] = get(Children[i]).min;
            return sizes;
        }
        if (avail <= sumMax)
        {
            // Minimums 20 and 30, maximums 50 and 90, avail 95: t is 45 / 90 = 0.5, giving 35 and
            // 60.
            float t = (avail - sumMin) / (sumMax - sumMin);
            for (int i = 0; i < n; i++)
            {
                var (min, max, _, _) = get(Children[i]);
                sizes[i] = min + (MathF.Max(min, max) - min) * t;
            }
            return sizes;
        }
        float extra = avail - sumMax;
        for (int i = 0; i < n; i++)
        {
            var (min, max, stretch, limit) = get(Children[i]);
            float s = MathF.Max(min, max);
            // With avail 170 in the same case and stretch weights 1 and 2, the extra 30 splits
            // into 10 and 20, giving 60 and 110.
            if (sumStretch > 0 && stretch > 0) s += extra * stretch / sumStretch;
            sizes[i] = MathF.Max(MathF.Min(s, limit), min);
        }
        return sizes;
    }
}
