using System.Numerics;
using Engine.Mathematics;

namespace Engine.ImmediateGui;

// Automatic layout: groups recorded in the layout pass, their rectangles handed out in the drawing pass.
internal sealed partial class GuiState
{
    // ---------------------------------------------------------------- automatic layout

    private void ComputeRoot(LayoutGroup root)
    {
        var area = root.RootRect;
        root.CalcWidth();
        root.SetHorizontal(area.X, area.Width);
        root.CalcHeight();
        root.SetVertical(area.Y, area.Height);
    }

    private LayoutGroup CurrentGroup()
    {
        var c = _ctx;
        if (c.Groups.Count > 0) return c.Groups[^1];
        // the screen gets a root the first time a component lays out outside any window or area
        LayoutGroup root;
        if (IsLayout) root = NewRoot(_screenRect, null);
        else if ((root = TakeRoot()!) == null)
        {
            root = NewRoot(_screenRect, null);
            ComputeRoot(root);
        }
        c.Groups.Add(root);
        return root;
    }

    private LayoutGroup? TakeRoot()
    {
        if (IsLayout) return null;
        return _rootCursor < _roots.Count ? _roots[_rootCursor++] : null;
    }

    private LayoutGroup NewRoot(Rect area, GuiStyle? style)
    {
        var root = new LayoutGroup(true, style, null, Skin.Spacing) { IsRoot = true, RootRect = style == null ? area : style.Padding.Remove(area) };
        root.Padding = default;
        if (IsLayout) _roots.Add(root);
        return root;
    }

    private LayoutEntry? NextEntry(LayoutGroup g, bool group)
    {
        if (g.Cursor < g.Children.Count)
        {
            var e = g.Children[g.Cursor];
            if (e is LayoutGroup == group)
            {
                g.Cursor++;
                g.FallbackY = e.Rect.YMax + e.Margin.Bottom;
                return e;
            }
        }
        // the drawing pass asks for other controls than the layout pass saw (a click changed what is drawn):
        // the rest of this frame is stacked below, the next frame is laid out again
        return null;
    }

    private static Rect Fallback(LayoutGroup g, float w, float h)
    {
        var r = new Rect(g.Rect.X + g.Padding.Left, g.FallbackY, MathF.Min(w, MathF.Max(0, g.Rect.Width - g.Padding.Horizontal)), h);
        g.FallbackY += h;
        return r;
    }

    /// <summary>The rectangle automatic layout gives the next control.</summary>
    public Rect LayoutRect(string? text, GuiStyle style, GuiLayoutOption[]? options)
    {
        RequirePass();
        var g = CurrentGroup();
        if (IsLayout)
        {
            var size = style.CalcSize(text);
            g.Children.Add(new LayoutEntry(size.X, size.Y, style, text, options));
            return new Rect(0, 0, size.X, size.Y);
        }
        var e = NextEntry(g, false);
        if (e != null) return e.Rect;
        var sz = style.CalcSize(text);
        return Fallback(g, sz.X, sz.Y);
    }

    public Rect LayoutSpace(float pixels, bool flexible)
    {
        RequirePass();
        var g = CurrentGroup();
        if (IsLayout)
        {
            var e = new LayoutEntry();
            if (g.Vertical) { e.MinH = e.MaxH = pixels; e.StretchH = flexible ? LayoutEntry.FlexibleWeight : 0; }
            else { e.MinW = e.MaxW = pixels; e.StretchW = flexible ? LayoutEntry.FlexibleWeight : 0; }
            g.Children.Add(e);
            return default;
        }
        return NextEntry(g, false)?.Rect ?? Fallback(g, 0, pixels);
    }

    public void BeginLayoutGroup(bool vertical, GuiStyle? style, GuiLayoutOption[]? options)
    {
        RequirePass();
        var parent = CurrentGroup();
        if (IsLayout)
        {
            var g = new LayoutGroup(vertical, style, options, Skin.Spacing);
            parent.Children.Add(g);
            _ctx.Groups.Add(g);
            return;
        }
        var e = NextEntry(parent, true) as LayoutGroup ?? FallbackGroup(parent, vertical);
        _ctx.Groups.Add(e);
        if (style != null) DrawBackground(ToScreen(e.Rect), style, style.Normal);
    }

    private static LayoutGroup FallbackGroup(LayoutGroup parent, bool vertical)
    {
        var g = new LayoutGroup(vertical, null, null, 0);
        g.Rect = Fallback(parent, parent.Rect.Width, 0);
        g.FallbackY = g.Rect.Y;
        return g;
    }

    public void EndLayoutGroup()
    {
        RequirePass();
        PopGroup();
    }

    private void PopGroup()
    {
        var c = _ctx;
        if (c.Groups.Count == 0 || c.Groups[^1].IsRoot)
        {
            Warn("A GuiLayout group was ended that was never begun.");
            return;
        }
        c.Groups.RemoveAt(c.Groups.Count - 1);
    }

    public void BeginArea(Rect area, GuiStyle? style)
    {
        RequirePass();
        var c = _ctx;
        var local = new Rect(0, 0, area.Width, area.Height);
        var root = IsLayout ? NewRoot(local, style) : TakeRoot() ?? NewRoot(local, style);
        if (!IsLayout && root.Children.Count == 0 && root.Rect.Width == 0) ComputeRoot(root);
        c.Groups.Add(root);
        c.Xform.Push((c.Offset, c.Clip));
        var s = ToScreen(area);
        if (!IsLayout && style != null) DrawBackground(s, style, style.Normal);
        c.Offset = s.Position;
        c.Clip = Intersect(c.Clip, s);
    }

    public void EndArea()
    {
        RequirePass();
        var c = _ctx;
        if (c.Groups.Count == 0 || !c.Groups[^1].IsRoot)
        {
            Warn("EndArea without BeginArea, or a group inside it was not ended.");
            while (c.Groups.Count > 0 && !c.Groups[^1].IsRoot) c.Groups.RemoveAt(c.Groups.Count - 1);
            if (c.Groups.Count == 0) return;
        }
        var root = c.Groups[^1];
        c.Groups.RemoveAt(c.Groups.Count - 1);
        if (IsLayout) ComputeRoot(root);
        if (c.Xform.Count > 0) (c.Offset, c.Clip) = c.Xform.Pop();
    }

    public Vector2 BeginLayoutScrollView(Vector2 scroll, bool alwaysH, bool alwaysV, GuiStyle? style, GuiLayoutOption[]? options)
    {
        RequirePass();
        var st = style ?? Skin.ScrollView;
        var parent = CurrentGroup();
        var c = _ctx;
        c.Scrolls.Push(true);
        if (IsLayout)
        {
            var g = new LayoutGroup(true, st, null, Skin.Spacing)
            {
                BarWidth = Skin.VerticalScrollbar.FixedWidth > 0 ? Skin.VerticalScrollbar.FixedWidth : 30,
                BarHeight = Skin.HorizontalScrollbar.FixedHeight > 0 ? Skin.HorizontalScrollbar.FixedHeight : 30,
                AlwaysHorizontal = alwaysH,
                AlwaysVertical = alwaysV,
                Content = new LayoutGroup(true, null, null, Skin.Spacing),
            };
            g.Padding = default;
            g.StretchW = st.StretchWidth ? 1 : 0;
            g.StretchH = st.StretchHeight ? 1 : 0;
            g.ApplyOptions(options);
            parent.Children.Add(g);
            c.Groups.Add(g.Content);
            return DoScroll(default, scroll, default, alwaysH, alwaysV, st);
        }
        var e = NextEntry(parent, true) as LayoutGroup;
        if (e?.Content == null)
        {
            e = FallbackGroup(parent, true);
            e.Content = new LayoutGroup(true, null, null, 0);
        }
        scroll = DoScroll(e.Rect, scroll, new Rect(0, 0, e.Content.Rect.Width, e.Content.Rect.Height), alwaysH, alwaysV, st);
        c.Groups.Add(e.Content);
        return scroll;
    }
}
