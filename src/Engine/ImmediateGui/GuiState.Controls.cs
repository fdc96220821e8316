/*
 * Runs the controls, groups, scroll views and windows of the immediate-mode GUI. In the layout
 * pass controls return early without input or drawing; in other passes they take ids, react to the
 * mouse and add steps to the draw list of the current context, _ctx. That context holds the offset
 * and clip: groups and scroll views save them on Xform and restore them at their end call, while a
 * window swaps in its own context with Push and Pop. Active is the id of the one control that
 * holds the mouse, 0 when free, and outlives the call that set it.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.ImmediateGui;

// Plain controls, groups and scroll views, and windows.
internal sealed partial class GuiState
{
    // ---------------------------------------------------------------- plain controls

    public void Label(Rect r, string? text, GuiStyle? style)
    {
        RequirePass();
        if (IsLayout) return;
        var st = style ?? Skin.Label;
        var s = ToScreen(r);
        DrawBackground(s, st, st.Normal);
        DrawText(s, text, st, st.Normal.TextColor);
    }

    /// <summary>
    /// A box is a label with another default style; the pass check happens in Label.
    /// </summary>
    public void Box(Rect r, string? text, GuiStyle? style) => Label(r, text, style ?? Skin.Box);

    public void DrawImage(Rect r, object image)
    {
        RequirePass();
        ArgumentNullException.ThrowIfNull(image);
        if (IsLayout) return;
        _ctx.Draw.Image(ToScreen(r), image, BgTint(Color.White), _ctx.Clip);
    }

    public bool Button(Rect r, string? text, GuiStyle? style)
    {
        RequirePass();
        // Leaves before NextId, so the layout pass uses up no ids. NextId gets no key from the
        // caller, so ids rest on the order of calls.
        if (IsLayout) return false;
        var st = style ?? Skin.Button;
        long id = NextId();
        var s = ToScreen(r);
        bool hover = Hover(s);
        Hit(s);
        // Comes before Pick, so a press or release already shows in the look drawn by this same
        // call.
        bool clicked = Click(id, hover);
        var state = Pick(st, hover, Active == id);
        DrawBackground(s, st, state);
        DrawText(s, text, st, state.TextColor);
        return clicked;
    }

    /// <summary>Press and release inside the control: the press makes it active, the release inside clicks.</summary>
    private bool Click(long id, bool hover)
    {
        // The first control under the mouse to run takes the press, and later ones find Active
        // set. A release outside still frees Active but returns false, so sliding off a button
        // cancels the click.
        if (Down && hover && Active == 0) Active = id;
        if (Active != id) return false;
        // Records that the control holding the mouse was called in this pass.
        _activeSeen = true;
        if (!Up) return false;
        Active = 0;
        return hover;
    }

    public bool Toggle(Rect r, bool value, string? text, GuiStyle? style)
    {
        RequirePass();
        if (IsLayout) return value;
        var st = style ?? Skin.Toggle;
        long id = NextId();
        var s = ToScreen(r);
        bool hover = Hover(s);
        Hit(s);
        if (Click(id, hover)) value = !value;
        var state = Pick(st, hover, Active == id, on: value);
        // The side is the font size times 1.2, limited to the height less 8 but at least 4. At
        // height 60, font size 30 and left padding 52 it is min(52, 36) = 36, and the box starts
        // at (52 - 36) / 2 - 2 = 6. At height 20 it shrinks to 12.
        float b = MathF.Min(MathF.Max(4, s.Height - 8), st.FontSize * 1.2f);
        float bx = s.X + MathF.Max(4, (st.Padding.Left - b) / 2 - 2);
        var box = new Rect(bx, s.Y + (s.Height - b) / 2, b, b);
        DrawBackground(box, st, state);
        if (value)
        {
            float inset = b * 0.27f;
            _ctx.Draw.FillRect(new Rect(box.X + inset, box.Y + inset, b - 2 * inset, b - 2 * inset), BgTint(Color.White), _ctx.Clip, st.CornerRadius * 0.5f);
        }
        // Picked without the on flag, so the caption keeps the colours of the plain states while
        // the box shows the checked ones.
        DrawText(s, text, st, Pick(st, hover, Active == id).TextColor);
        return value;
    }

    // ---------------------------------------------------------------- groups and scroll views

    public void BeginGroup(Rect r)
    {
        RequirePass();
        var c = _ctx;
        c.Xform.Push((c.Offset, c.Clip));
        // Converted with the outer offset, so this has to come before Offset changes. A group at
        // (10, 10) inside one at (100, 50) starts at (110, 60), and intersecting the clips means
        // an inner group cannot draw outside its parent.
        var s = ToScreen(r);
        c.Offset = s.Position;
        c.Clip = Intersect(c.Clip, s);
    }

    public void EndGroup()
    {
        RequirePass();
        var c = _ctx;
        if (c.Xform.Count == 0) { Warn("EndGroup without BeginGroup."); return; }
        (c.Offset, c.Clip) = c.Xform.Pop();
    }

    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect viewRect, bool alwaysH, bool alwaysV, GuiStyle? style)
    {
        RequirePass();
        // False marks a view without a layout group; EndScrollView pops this flag to know what to
        // close.
        _ctx.Scrolls.Push(false);
        return DoScroll(position, scroll, viewRect, alwaysH, alwaysV, style);
    }

    private Vector2 DoScroll(Rect position, Vector2 scroll, Rect viewRect, bool alwaysH, bool alwaysV, GuiStyle? style)
    {
        var c = _ctx;
        // Saved before the layout pass returns, so EndScrollView finds an entry to restore in both
        // kinds of pass.
        c.Xform.Push((c.Offset, c.Clip));
        if (float.IsNaN(scroll.X) || float.IsInfinity(scroll.X)) scroll.X = 0;
        if (float.IsNaN(scroll.Y) || float.IsInfinity(scroll.Y)) scroll.Y = 0;
        if (IsLayout) return scroll;

        var st = style ?? Skin.ScrollView;
        // All three ids are taken even when no bar is shown, so the ids of the content do not
        // shift when a bar appears or goes.
        long id = NextId(), vId = NextId(), hId = NextId();
        var s = ToScreen(position);
        bool hover = Hover(s);
        Hit(s);
        float vw = Skin.VerticalScrollbar.FixedWidth > 0 ? Skin.VerticalScrollbar.FixedWidth : 30;
        float hh = Skin.HorizontalScrollbar.FixedHeight > 0 ? Skin.HorizontalScrollbar.FixedHeight : 30;
        var content = viewRect.Size;
        // Each bar takes room from the other axis, so the vertical need is tested again once a
        // horizontal bar is known. With a 300 x 200 view, bars of 30 and content of 320 x 190, the
        // width needs a bar, the height left is 170, and so a vertical bar follows. The 0.5 keeps
        // rounding from raising a bar.
        bool needV = alwaysV || content.Y > s.Height + 0.5f;
        bool needH = alwaysH || content.X > s.Width - (needV ? vw : 0) + 0.5f;
        if (needH && !needV) needV = content.Y > s.Height - hh + 0.5f;
        var view = new Rect(s.X, s.Y, MathF.Max(0, s.Width - (needV ? vw : 0)), MathF.Max(0, s.Height - (needH ? hh : 0)));
        var max = new Vector2(MathF.Max(0, content.X - view.Width), MathF.Max(0, content.Y - view.Height));

        // The first view to run with the mouse over it and room to scroll takes the wheel, and
        // _wheelUsed stops others from moving too. Sideways scrolling happens only when there is
        // nothing to scroll vertically.
        if (hover && Wheel != 0 && !_wheelUsed && (max.Y > 0 || max.X > 0))
        {
            float step = Gui.TextMeasurer.LineHeight(Skin.Label.FontSize) * 3;
            if (max.Y > 0) scroll.Y -= Wheel * step; else scroll.X -= Wheel * step;
            _wheelUsed = true;
        }

        // dragging the content, also when the press began on a control inside
        if (Down && hover && view.Contains(Mouse))
        {
            // The view only notes the press and leaves Active free, so a control inside can still
            // take it. A nested view runs later and replaces the candidate, so the drag goes to
            // the innermost one.
            _scrollCandidate = id;
            _scrollDragStart = Mouse;
            _scrollStartPos = scroll;
        }
        // Past the threshold the view takes Active even from a control inside. That control's
        // Click then sees a foreign id, so releasing after a drag does not click it.
        if (_scrollCandidate == id && Held && Active != id && Vector2.Distance(Mouse, _scrollDragStart) > DragThreshold)
        {
            Active = id;
        }
        if (Active == id)
        {
            _activeSeen = true;
            // Measured from where the drag began, not step by step, so clamping at an end causes
            // no drift. From scroll 100, moving the mouse up by 40 gives 140.
            scroll = _scrollStartPos - (Mouse - _scrollDragStart);
            if (Up) Active = 0;
        }

        Rect vTrack = new(view.XMax, s.Y, vw, view.Height), hTrack = new(s.X, view.YMax, view.Width, hh);
        if (needV) scroll.Y = Thumb(vId, vTrack, content.Y, view.Height, scroll.Y, max.Y, vertical: true);
        if (needH) scroll.X = Thumb(hId, hTrack, content.X, view.Width, scroll.X, max.X, vertical: false);
        // Wheel, drag and thumb may all overshoot, and the content may have shrunk since the last
        // frame; clamping here covers each case before the value is drawn and returned.
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);

        DrawBackground(s, st, st.Normal);
        if (needV) DrawBar(vTrack, content.Y, view.Height, scroll.Y, max.Y, Skin.VerticalScrollbar, Skin.VerticalScrollbarThumb, vId, true);
        if (needH) DrawBar(hTrack, content.X, view.Width, scroll.X, max.X, Skin.HorizontalScrollbar, Skin.HorizontalScrollbarThumb, hId, false);

        // The corner of viewRect lands on the view's corner at scroll zero. With the view at y
        // 200, viewRect at 0 and scroll 50, content at y 60 appears at 210.
        c.Offset = view.Position - scroll - viewRect.Position;
        c.Clip = Intersect(c.Clip, view);
        return scroll;
    }

    private static (float pos, float len) ThumbGeometry(float trackLen, float content, float view, float scroll, float max, float minLen)
    {
        // The thumb covers the visible share of the track, but no less than minLen and no more
        // than the track. For a track and view of 200, content of 800 and minLen 60, the share of
        // 50 is raised to 60; scroll 300 of 600 then puts it at 0.5 * 140 = 70.
        float len = content <= 0 ? trackLen : MathF.Min(trackLen, MathF.Max(MathF.Min(minLen, trackLen), trackLen * view / content));
        float t = max > 0 ? scroll / max : 0;
        return (t * (trackLen - len), len);
    }

    private float Thumb(long id, Rect track, float content, float view, float scroll, float max, bool vertical)
    {
        var thumbStyle = vertical ? Skin.VerticalScrollbarThumb : Skin.HorizontalScrollbarThumb;
        float minLen = vertical ? thumbStyle.FixedHeight : thumbStyle.FixedWidth;
        float trackLen = vertical ? track.Height : track.Width;
        float trackStart = vertical ? track.Y : track.X;
        float m = vertical ? Mouse.Y : Mouse.X;
        var (pos, len) = ThumbGeometry(trackLen, content, view, Math.Clamp(scroll, 0, max), max, minLen > 0 ? minLen : 40);
        if (Down && Hover(track) && Active == 0)
        {
            Active = id;
            float start = trackStart + pos;
            // A press on the thumb keeps the grip point; a press elsewhere on the track centres
            // the thumb under the mouse. X holds the distance along the bar for both directions.
            _dragOffset = new Vector2(m >= start && m <= start + len ? m - start : len / 2, 0);
        }
        if (Active == id)
        {
            _activeSeen = true;
            float free = trackLen - len;
            // The reverse of ThumbGeometry. A thumb filling its track has no free length, so the
            // scroll stays as it is and the division by zero is avoided.
            if (free > 0) scroll = (m - _dragOffset.X - trackStart) / free * max;
            if (Up) Active = 0;
        }
        return scroll;
    }

    private void DrawBar(Rect track, float content, float view, float scroll, float max, GuiStyle trackStyle, GuiStyle thumbStyle, long id, bool vertical)
    {
        DrawBackground(track, trackStyle, trackStyle.Normal);
        float minLen = vertical ? thumbStyle.FixedHeight : thumbStyle.FixedWidth;
        var (pos, len) = ThumbGeometry(vertical ? track.Height : track.Width, content, view, scroll, max, minLen > 0 ? minLen : 40);
        const float inset = 4;
        var thumb = vertical
            ? new Rect(track.X + inset, track.Y + pos + inset, track.Width - 2 * inset, len - 2 * inset)
            : new Rect(track.X + pos + inset, track.Y + inset, len - 2 * inset, track.Height - 2 * inset);
        DrawBackground(thumb, thumbStyle, Pick(thumbStyle, Hover(track), Active == id));
    }

    public void EndScrollView()
    {
        RequirePass();
        var c = _ctx;
        if (c.Scrolls.Count == 0) { Warn("EndScrollView without BeginScrollView."); return; }
        bool layout = c.Scrolls.Pop();
        // The layout group is closed before the offset and clip return to those of the
        // surroundings.
        if (layout) PopGroup();
        if (c.Xform.Count > 0) (c.Offset, c.Clip) = c.Xform.Pop();
    }

    // ---------------------------------------------------------------- windows

    public Rect Window(int id, Rect rect, Action<int> draw, string? title, GuiStyle? style, bool closable, ref bool open)
    {
        RequirePass();
        ArgumentNullException.ThrowIfNull(draw);
        if (float.IsNaN(rect.X) || float.IsNaN(rect.Y) || float.IsNaN(rect.Width) || float.IsNaN(rect.Height))
            throw new ArgumentException("A window rectangle needs numbers.", nameof(rect));
        // The record is kept by id across passes, so the root group built in the layout pass is
        // there when the window is drawn.
        if (!_windows.TryGetValue(id, out var w)) _windows[id] = w = new WindowRec { Id = id, Rect = rect };
        var st = style ?? Skin.Window;
        var titleStyle = Skin.WindowTitle;
        float titleH = titleStyle.FixedHeight > 0 ? titleStyle.FixedHeight : titleStyle.CalcSize(title).Y;
        var ctx = w.Ctx;
        ctx.Owner = id;
        ctx.Draw = w.Draw;

        if (IsLayout)
        {
            ResetCtx(ctx, rect.Position, Intersect(rect, _screenRect));
            var root = new LayoutGroup(true, null, null, Skin.Spacing) { IsRoot = true, RootRect = st.Padding.Remove(new Rect(0, 0, rect.Width, rect.Height)) };
            w.Root = root;
            ctx.Groups.Add(root);
            Push(ctx);
            try { draw(id); }
            finally
            {
                Pop();
                // Runs in the finally block, after the content has registered its controls, and so
                // the context is restored even when draw throws.
                ComputeRoot(root);
            }
            return rect;
        }

        // A second use of an id in one frame clears the same draw list below, so the later call
        // replaces what the earlier one drew.
        if (w.Seen) Warn($"Window id {id} was used twice in one frame.");
        else if (!_z.Contains(id)) _newWindows.Add(id);
        w.Seen = true;
        w.Draw.Clear();
        ResetCtx(ctx, rect.Position, Intersect(rect, _screenRect));
        Push(ctx);
        try
        {
            // Taken before the content and also when the window is not closable, so that flag does
            // not shift the ids inside.
            long closeId = NextId(), dragId = NextId();
            var bar = new Rect(rect.X, rect.Y, rect.Width, titleH);
            var closeStyle = Skin.WindowCloseButton;
            float cw = closeStyle.FixedWidth > 0 ? closeStyle.FixedWidth : titleH * 0.8f;
            float ch = closeStyle.FixedHeight > 0 ? closeStyle.FixedHeight : titleH * 0.8f;
            var close = new Rect(rect.XMax - cw - (titleH - ch) / 2, rect.Y + (titleH - ch) / 2, cw, ch);
            bool closeHover = closable && Hover(close);
            // Tested before the title bar: a press on the button sets Active, which keeps the drag
            // below from starting. open is only ever set to false here.
            if (closable && Click(closeId, closeHover)) open = false;
            if (Down && Hover(bar) && Active == 0)
            {
                Active = dragId;
                _dragOffset = Mouse - rect.Position;
            }
            if (Active == dragId)
            {
                _activeSeen = true;
                rect.X = Mouse.X - _dragOffset.X;
                rect.Y = Mouse.Y - _dragOffset.Y;
                if (Up) Active = 0;
            }
            rect = KeepOnScreen(rect, titleH);
            w.Rect = rect;
            // The drag or the screen limit may have moved the window, so bar, button, offset and
            // clip are worked out again; otherwise they would trail the frame while dragging.
            bar = new Rect(rect.X, rect.Y, rect.Width, titleH);
            close = new Rect(rect.XMax - cw - (titleH - ch) / 2, rect.Y + (titleH - ch) / 2, cw, ch);
            ctx.Offset = rect.Position;
            ctx.Clip = Intersect(rect, _screenRect);

            // frame, title bar, title, close button
            var d = ctx.Draw;
            if (st.Normal.Background.A > 0) d.FillRect(rect, BgTint(st.Normal.Background), ctx.Clip, st.CornerRadius);
            var tb = titleStyle.Normal.Background;
            if (tb.A > 0)
            {
                float rad = MathF.Min(st.CornerRadius, titleH / 2);
                d.FillRect(bar, BgTint(tb), ctx.Clip, rad);
                // A plain rectangle covers the lower rounded corners, so the bar is round at the
                // top and meets the content with a straight edge.
                if (rad > 0) d.FillRect(new Rect(bar.X, bar.Y + rad, bar.Width, titleH - rad), BgTint(tb), ctx.Clip);
            }
            if (st.OutlineWidth > 0 && st.Normal.Outline.A > 0) d.Outline(rect, BgTint(st.Normal.Outline), st.OutlineWidth, ctx.Clip, st.CornerRadius);
            DrawText(bar, title, titleStyle, titleStyle.Normal.TextColor);
            if (closable)
            {
                var cs = Pick(closeStyle, closeHover, Active == closeId);
                DrawBackground(close, closeStyle, cs);
                DrawText(close, "x", closeStyle, cs.TextColor);
            }

            // Content is cut below the title bar, but the offset stays at the window's corner, so
            // y 0 for the content lies behind the bar and the style's top padding has to clear it.
            ctx.Clip = Intersect(new Rect(rect.X, rect.Y + titleH, rect.Width, MathF.Max(0, rect.Height - titleH)), _screenRect);
            // Without a layout pass for this window there is no root yet, so an empty one is
            // computed to stand in.
            var root = w.Root ?? new LayoutGroup(true, null, null, Skin.Spacing) { IsRoot = true, RootRect = st.Padding.Remove(new Rect(0, 0, rect.Width, rect.Height)) };
            if (w.Root == null) ComputeRoot(root);
            ctx.Groups.Add(root);
            draw(id);
        }
        finally { Pop(); }
        return rect;
    }

    /// <summary>Keeps enough of the title bar on the screen to drag the window back.</summary>
    private Rect KeepOnScreen(Rect r, float titleH)
    {
        const float keep = 100;
        // At least 100 pixels stay visible sideways: a 600 wide window on a 1080 screen may have X
        // from -500 to 980. Vertically the whole title bar stays on the screen.
        float minX = MathF.Min(0, keep - r.Width), maxX = MathF.Max(0, _screenRect.Width - keep);
        r.X = Math.Clamp(r.X, minX, maxX);
        r.Y = Math.Clamp(r.Y, 0, MathF.Max(0, _screenRect.Height - titleH));
        return r;
    }

    private void Push(Ctx c)
    {
        // A stack, so a window called while another context is current returns to that context
        // afterwards.
        _ctxStack.Push(_ctx);
        _ctx = c;
    }

    private void Pop()
    {
        if (_ctxStack.Count > 0) _ctx = _ctxStack.Pop();
    }
}
