/*
 * Runs an immediate-mode GUI: controls are method calls that take input, draw and return their
 * result at once, while this object keeps what must outlive a call. A frame goes BeginFrame, then
 * a layout pass and a drawing pass, each wrapping components in BeginComponent and EndComponent,
 * then EndFrame, which joins the draw lists into Output. The layout pass builds trees of groups
 * and computes their rectangles; the drawing pass walks the same trees in the same order. Screen
 * and windows each have a context with offset, clip and id counter, and a stack selects the
 * current one. Interaction rests on Active and Focus, which hold control ids, with 0 for none.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The GUI's state across frames (pressed control, keyboard focus, windows and their order) and the work of
/// one pass. Each frame runs every OnGUI twice: a layout pass that records what automatic layout needs, and a
/// pass that handles input and draws.
/// </summary>
internal sealed class GuiState
{
    /// <summary>
    /// Window ids are ints, so no window can have this owner value.
    /// </summary>
    internal const long ScreenOwner = long.MinValue;
    /// <summary>
    /// Pixels the pointer must travel from the press before a scroll view takes the drag from the
    /// control under it.
    /// </summary>
    private const float DragThreshold = 20f;

    /// <summary>
    /// The drawing state of one surface, the screen or a window. Offset turns local into screen
    /// coordinates, Clip is already in screen coordinates, and Xform holds the outer values of
    /// both. Scrolls notes for each open scroll view whether it also opened a layout group.
    /// </summary>
    private sealed class Ctx
    {
        public long Owner;
        public int Counter;
        public GuiDrawList Draw = null!;
        public readonly List<LayoutGroup> Groups = new();
        public readonly Stack<(Vector2 offset, Rect clip)> Xform = new();
        public readonly Stack<bool> Scrolls = new();
        public Vector2 Offset;
        public Rect Clip;
    }

    /// <summary>
    /// What is kept of a window between frames. Rect is where it was last drawn and serves next
    /// frame's pointer test; Root passes the layout from the first pass to the second; Seen tells
    /// EndFrame whether the window was drawn.
    /// </summary>
    private sealed class WindowRec
    {
        public int Id;
        public Rect Rect;
        public bool Seen;
        public LayoutGroup? Root;
        public readonly GuiDrawList Draw = new();
        public readonly Ctx Ctx = new();
    }

    public readonly GuiSkin DefaultSkin = GuiSkin.CreateDefault();
    public GuiSkin Skin;
    public Color Color = Color.White, ContentColor = Color.White, BackgroundColor = Color.White;
    public bool Enabled = true;
    public bool InPass, IsLayout;

    // input of this frame
    public Vector2 Mouse;
    public bool Down, Up, Held;
    public float Wheel;

    /// <summary>
    /// Active is the control that owns the current press, Focus the text field that gets the keys.
    /// Both are ids from NextId, so they follow a control only while the ids drawn before it stay
    /// the same.
    /// </summary>
    public long Active, Focus;
    /// <summary>
    /// Caret position as an index into the focused field's string. There is one for all fields,
    /// which is enough because only one has focus.
    /// </summary>
    public int Cursor;
    private bool _activeSeen, _focusSeen, _focusClaimed, _wheelUsed;
    /// <summary>
    /// Where the pointer grabbed a window or a scrollbar thumb. Both can share it because only one
    /// control is active at a time; thumbs use X for either axis.
    /// </summary>
    private Vector2 _dragOffset;
    private long _scrollCandidate;
    private Vector2 _scrollDragStart, _scrollStartPos;

    private readonly Ctx _screen = new() { Owner = ScreenOwner };
    private Ctx _ctx;
    private readonly Stack<Ctx> _ctxStack = new();
    private readonly Dictionary<int, WindowRec> _windows = new();
    private readonly List<int> _z = new(); // back to front
    private readonly List<int> _newWindows = new();
    private long _pointerOwner = ScreenOwner;
    /// <summary>
    /// Layout roots by component index, in the order the layout pass created them. The drawing pass
    /// takes them back through _rootCursor.
    /// </summary>
    private readonly List<List<LayoutGroup>> _rootsByComponent = new();
    private List<LayoutGroup> _roots = new();
    private int _rootCursor;
    /// <summary>
    /// Screen areas covered by controls outside windows. One list fills during the frame while the
    /// other holds the last complete set for IsPointerOver; EndFrame swaps them.
    /// </summary>
    private List<Rect> _hit = new(), _lastHit = new();
    private readonly GuiDrawList _screenDraw = new();
    private Rect _screenRect;

    public readonly GuiDrawList Output = new();

    public GuiState()
    {
        Skin = DefaultSkin;
        _ctx = _screen;
        _screen.Draw = _screenDraw;
    }

    // ---------------------------------------------------------------- frame and passes

    public void BeginFrame()
    {
        Mouse = Input.MousePosition;
        Down = Input.GetMouseButtonDown(0);
        Up = Input.GetMouseButtonUp(0);
        Held = Input.GetMouseButton(0);
        Wheel = Input.MouseScrollDelta;
        if (!Down && !Up && !Held)
        {
            // no mouse button: the first real finger drives the pointer (finger 0 mirrors the mouse)
            foreach (var t in Input.Touches)
            {
                if (t.FingerId == 0) continue;
                Mouse = t.Position;
                Down = t.Phase == TouchPhase.Began;
                Up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                // A finger counts as held until it ends, and in that last frame Up is set instead,
                // as with a mouse button.
                Held = !Up;
                break;
            }
        }
        _screenRect = new Rect(0, 0, Screen.Width, Screen.Height);
        _pointerOwner = ScreenOwner;
        // Searched from front to back, so the topmost window under the pointer wins. The
        // rectangles are from the previous frame because no window has run yet.
        for (int i = _z.Count - 1; i >= 0; i--)
        {
            if (_windows[_z[i]].Rect.Contains(Mouse)) { _pointerOwner = _z[i]; break; }
        }
        // Done after the search and before any drawing, so a press raises the window in the same
        // frame.
        if (Down && _pointerOwner != ScreenOwner) BringToFront((int)_pointerOwner);
        // Without this reset a closed window would still count as drawn, and a drawing pass could
        // pick up a layout from an earlier frame.
        foreach (var w in _windows.Values) { w.Seen = false; w.Root = null; }
        _newWindows.Clear();
        foreach (var list in _rootsByComponent) list.Clear();
        _hit.Clear();
        _activeSeen = _focusSeen = _focusClaimed = _wheelUsed = false;
    }

    public void BeginPass(bool layout)
    {
        IsLayout = layout;
        InPass = true;
        _ctx = _screen;
        _ctxStack.Clear();
        // Restarts the id counter for the whole pass, not for each component, so screen ids run on
        // from one component to the next. Windows reset their own context in Window.
        ResetCtx(_screen, Vector2.Zero, _screenRect);
        if (!layout) _screenDraw.Clear();
    }

    public void EndPass() => InPass = false;

    /// <summary>Starts the OnGUI of the <paramref name="index"/>-th drawing component; its layout roots are its own.</summary>
    public void BeginComponent(int index)
    {
        while (_rootsByComponent.Count <= index) _rootsByComponent.Add(new List<LayoutGroup>());
        // Must be given the same index in both passes, or the component would draw with another
        // one's layout.
        _roots = _rootsByComponent[index];
        _rootCursor = 0;
        // Skin, colours and Enabled go back to their defaults here, so what one OnGUI changes does
        // not reach the next.
        Skin = DefaultSkin;
        Color = ContentColor = BackgroundColor = Color.White;
        Enabled = true;
    }

    /// <summary>Closes what an OnGUI left open, so one component cannot break the next.</summary>
    public void EndComponent()
    {
        while (_ctxStack.Count > 0) _ctx = _ctxStack.Pop();
        // With the stack unwound, the screen is the current context again, even if an OnGUI
        // stopped inside a window.
        var s = _screen;
        if (s.Groups.Count > 0)
        {
            int roots = 0;
            foreach (var g in s.Groups) if (g.IsRoot) roots++;
            // Roots do not count as unclosed: the implicit screen root made by CurrentGroup has no
            // End call and normally stays here until now.
            if (s.Groups.Count > roots) Warn("A GuiLayout group was begun and never ended.");
            // The implicit screen root gets its rectangles here, at the end of the component's
            // layout pass. The drawing pass relies on that.
            if (IsLayout) foreach (var g in s.Groups) if (g.IsRoot) ComputeRoot(g);
            s.Groups.Clear();
        }
        if (s.Scrolls.Count > 0) Warn("A scroll view was begun and never ended.");
        s.Scrolls.Clear();
        s.Xform.Clear();
        s.Offset = Vector2.Zero;
        s.Clip = _screenRect;
    }

    public void EndFrame()
    {
        // Windows not drawn this frame leave both the order and the table, so every id left in _z
        // has a record. BeginFrame and IsPointerOver index without a check because of it.
        for (int i = _z.Count - 1; i >= 0; i--)
            if (!_windows[_z[i]].Seen) _z.RemoveAt(i);
        // The keys are copied first because entries are removed while looping.
        foreach (var id in _windows.Keys.ToArray())
            if (!_windows[id].Seen) _windows.Remove(id);
        // New windows join the order only now, in front of the others. Until then they are not in
        // the pointer search, so a window takes input from its second frame on.
        foreach (var id in _newWindows)
            if (!_z.Contains(id)) _z.Add(id);

        Output.Clear();
        // Later entries lie on top: screen controls first, then the windows from back to front.
        Output.AddRange(_screenDraw);
        foreach (var id in _z) Output.AddRange(_windows[id].Draw);

        // If the active control was not drawn this frame, or the button is up, the press is over.
        // Otherwise a vanished control would block the others, since they wait for Active to be 0.
        if (!_activeSeen || !Held) Active = 0;
        // Focus ends when its field was not drawn or was disabled, and when a press landed on
        // something other than a text field.
        if (!_focusSeen || (Down && !_focusClaimed)) Focus = 0;
        if (!Held) _scrollCandidate = 0;
        (_hit, _lastHit) = (_lastHit, _hit);
    }

    private static void ResetCtx(Ctx c, Vector2 offset, Rect clip)
    {
        c.Counter = 0;
        c.Groups.Clear();
        c.Xform.Clear();
        c.Scrolls.Clear();
        c.Offset = offset;
        c.Clip = clip;
    }

    /// <summary>Misuse (unbalanced Begin and End) is reported once per kind, so a console drawn with the GUI is not flooded.</summary>
    private void Warn(string message)
    {
        // Layout pass warnings are dropped without being recorded, because the drawing pass runs
        // the same calls and reports them.
        if (IsLayout || !_warnings.Add(message)) return;
        Debug.LogWarning("Gui: " + message);
    }

    private readonly HashSet<string> _warnings = new();

    // ---------------------------------------------------------------- queries between frames

    public bool IsPointerOver(Vector2 p)
    {
        // During a drag the pointer belongs to the GUI, even where it has left the control.
        if (Active != 0) return true;
        foreach (var id in _z)
            if (_windows[id].Rect.Contains(p)) return true;
        // Uses the last finished frame, as the current list may be only partly filled when game
        // code asks.
        foreach (var r in _lastHit)
            if (r.Contains(p)) return true;
        return false;
    }

    public void BringToFront(int id)
    {
        int i = _z.IndexOf(id);
        // An id not in the order yet, such as a new window's, is ignored.
        if (i < 0 || i == _z.Count - 1) return;
        _z.RemoveAt(i);
        _z.Add(id);
    }

    public bool TryGetWindowRect(int id, out Rect rect)
    {
        rect = default;
        if (!_windows.TryGetValue(id, out var w)) return false;
        rect = w.Rect;
        return true;
    }

    public IReadOnlyList<int> WindowOrder => _z;

    // ---------------------------------------------------------------- helpers

    private long NextId()
    {
        // The id comes from the call order in the surface: the third id in window 2 is 2 * 1000003
        // + 3 = 2000009. Counting starts at 1, so window 0 does not produce 0, which means none.
        // Controls call this in the drawing pass only, so an extra control shifts the ids after
        // it.
        _ctx.Counter++;
        return unchecked(_ctx.Owner * 1_000_003L + _ctx.Counter);
    }

    private Rect ToScreen(Rect r) => new(r.X + _ctx.Offset.X, r.Y + _ctx.Offset.Y, r.Width, r.Height);

    /// <summary>
    /// The pointer must be in this surface, inside the visible clip and inside the control. The
    /// owner test keeps a window from passing hover to what lies beneath it.
    /// </summary>
    private bool Hover(Rect s) => Enabled && _pointerOwner == _ctx.Owner && _ctx.Clip.Contains(Mouse) && s.Contains(Mouse);

    private void Hit(Rect s)
    {
        // Controls in windows need no entry, since IsPointerOver tests whole window rectangles.
        if (_ctx.Owner != ScreenOwner) return;
        var c = Intersect(s, _ctx.Clip);
        if (c.Width > 0 && c.Height > 0) _hit.Add(c);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give size 0, not a negative one: spans 0..10 and 20..30 give
        // start 20 and width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private Color Tint(Color c)
    {
        var t = c * Color * ContentColor;
        if (!Enabled) t.A *= 0.5f;
        return t;
    }

    private Color BgTint(Color c)
    {
        var t = c * Color * BackgroundColor;
        if (!Enabled) t.A *= 0.5f;
        return t;
    }

    private static GuiStyleState Pick(GuiStyle st, bool hover, bool pressed, bool on = false, bool focused = false)
    {
        GuiStyleState s;
        // A switched-on control prefers its on states and shows no separate pressed look. Whatever
        // is picked, an unset state falls back to Normal at the end.
        if (on) s = hover && st.OnHover.IsSet ? st.OnHover : st.OnNormal.IsSet ? st.OnNormal : st.Normal;
        else if (focused) s = st.Focused;
        else if (pressed && hover) s = st.Active;
        else if (hover) s = st.Hover;
        else s = st.Normal;
        return s.IsSet ? s : st.Normal;
    }

    private void DrawBackground(Rect s, GuiStyle st, GuiStyleState state)
    {
        var d = _ctx.Draw;
        if (state.Background.A > 0) d.FillRect(s, BgTint(state.Background), _ctx.Clip, st.CornerRadius);
        if (st.OutlineWidth > 0 && state.Outline.A > 0) d.Outline(s, BgTint(state.Outline), st.OutlineWidth, _ctx.Clip, st.CornerRadius);
    }

    private void DrawText(Rect s, string? text, GuiStyle st, Color color, Rect? clip = null, float scrollX = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        var inner = st.Padding.Remove(s);
        var block = st.LayoutText(text, inner.Width, color);
        var m = Gui.TextMeasurer;
        var c = clip ?? _ctx.Clip;
        // Alignment is read as a 3 by 3 grid by rows: value 5 gives v = 1 and h = 2, the middle
        // row aligned right.
        int v = (int)st.Alignment / 3, h = (int)st.Alignment % 3;
        float yOff = v switch { 0 => 0, 1 => (inner.Height - block.Height) / 2, _ => inner.Height - block.Height };
        foreach (var span in block.Spans)
        {
            float lw = block.LineWidths[span.Line];
            // Aligned line by line, because each line of the block has its own width. Positions
            // are then rounded to whole pixels.
            float xOff = h switch { 0 => 0, 1 => (inner.Width - lw) / 2, _ => inner.Width - lw };
            _ctx.Draw.Text(MathF.Round(inner.X + xOff + span.X - scrollX), MathF.Round(inner.Y + yOff + span.Y), span.Width,
                m.LineHeight(span.FontSize), span.Text, Tint(span.Color), span.FontSize, span.Bold, c);
        }
    }

    private void RequirePass()
    {
        if (!InPass) throw new InvalidOperationException("Gui controls can only be used inside OnGUI.");
    }

    // ---------------------------------------------------------------- plain controls

    public void Label(Rect r, string? text, GuiStyle? style)
    {
        RequirePass();
        // Labels leave before drawing in the layout pass and take no id in either pass, so adding
        // one does not shift other controls' ids.
        if (IsLayout) return;
        var st = style ?? Skin.Label;
        var s = ToScreen(r);
        DrawBackground(s, st, st.Normal);
        DrawText(s, text, st, st.Normal.TextColor);
    }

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
        if (IsLayout) return false;
        var st = style ?? Skin.Button;
        long id = NextId();
        var s = ToScreen(r);
        bool hover = Hover(s);
        Hit(s);
        // Click runs before the look is chosen, so on the release frame Active is already 0 and
        // the button is no longer drawn pressed.
        bool clicked = Click(id, hover);
        var state = Pick(st, hover, Active == id);
        DrawBackground(s, st, state);
        DrawText(s, text, st, state.TextColor);
        return clicked;
    }

    /// <summary>Press and release inside the control: the press makes it active, the release inside clicks.</summary>
    private bool Click(long id, bool hover)
    {
        // Only a press that no other control has claimed counts; the first control called under
        // the pointer gets it.
        if (Down && hover && Active == 0) Active = id;
        if (Active != id) return false;
        // Has to be set in every frame the control is drawn while active, or EndFrame drops the
        // press.
        _activeSeen = true;
        if (!Up) return false;
        Active = 0;
        // Releasing outside still ends the press, but returns false.
        return hover;
    }

    public bool Toggle(Rect r, bool value, string? text, GuiStyle? style)
    {
        RequirePass();
        // The value cannot change in the layout pass, so both passes see the same input until the
        // click is handled while drawing.
        if (IsLayout) return value;
        var st = style ?? Skin.Toggle;
        long id = NextId();
        var s = ToScreen(r);
        bool hover = Hover(s);
        Hit(s);
        if (Click(id, hover)) value = !value;
        var state = Pick(st, hover, Active == id, on: value);
        // The box leaves 8 pixels of the height free, is at least 4 and at most 1.2 times the font
        // size: height 30 and font size 14 give min(22, 16.8) = 16.8.
        float b = MathF.Min(MathF.Max(4, s.Height - 8), st.FontSize * 1.2f);
        float bx = s.X + MathF.Max(4, (st.Padding.Left - b) / 2 - 2);
        var box = new Rect(bx, s.Y + (s.Height - b) / 2, b, b);
        DrawBackground(box, st, state);
        if (value)
        {
            float inset = b * 0.27f;
            _ctx.Draw.FillRect(new Rect(box.X + inset, box.Y + inset, b - 2 * inset, b - 2 * inset), BgTint(Color.White), _ctx.Clip, st.CornerRadius * 0.5f);
        }
        // The text uses the look without the on state, so the on colours show in the box only.
        DrawText(s, text, st, Pick(st, hover, Active == id).TextColor);
        return value;
    }

    public string TextField(Rect r, string? text, int maxLength, GuiStyle? style)
    {
        RequirePass();
        text ??= "";
        if (IsLayout) return text;
        var st = style ?? Skin.TextField;
        long id = NextId();
        var s = ToScreen(r);
        bool hover = Hover(s);
        Hit(s);
        if (Down && hover && Active == 0)
        {
            Active = id;
            // The caret goes to the end only when the field gains focus; a press on the focused
            // field leaves it in place.
            if (Focus != id) Cursor = text.Length;
            Focus = id;
            _focusClaimed = true;
        }
        if (Active == id)
        {
            _activeSeen = true;
            if (Up) Active = 0;
        }
        // A disabled field does not set _focusSeen, so it loses the focus at the end of the frame.
        bool focused = Focus == id && Enabled;
        if (focused)
        {
            _focusSeen = true;
            text = Edit(text, maxLength);
        }
        var state = Pick(st, hover, false, focused: focused);
        DrawBackground(s, st, state);
        var inner = st.Padding.Remove(s);
        var m = Gui.TextMeasurer;
        float caret = m.MeasureWidth(text.AsSpan(0, Math.Clamp(Cursor, 0, text.Length)), st.FontSize, st.Bold);
        // Shifts the text left just enough to show the caret, whose width is the 3 added here:
        // caret at 120 in a 100 wide field scrolls 23.
        float scroll = focused ? MathF.Max(0, caret - inner.Width + 3) : 0;
        var clip = Intersect(new Rect(inner.X - 2, s.Y, inner.Width + 4, s.Height), _ctx.Clip);
        DrawText(s, text, st, state.TextColor, clip, scroll);
        // The caret blinks, half a second shown and half a second hidden, in unscaled time.
        if (focused && ((int)(Time.UnscaledTime * 2) & 1) == 0)
        {
            float lh = m.LineHeight(st.FontSize);
            int v = (int)st.Alignment / 3;
            float y = v switch { 0 => inner.Y, 1 => inner.Y + (inner.Height - lh) / 2, _ => inner.YMax - lh };
            _ctx.Draw.FillRect(new Rect(MathF.Round(inner.X + caret - scroll), MathF.Round(y), 3, lh), Tint(state.TextColor), clip);
        }
        return text;
    }

    private string Edit(string text, int maxLength)
    {
        // The caller may have passed another, shorter text since the last frame, so the caret is
        // brought into range before it is used.
        Cursor = Math.Clamp(Cursor, 0, text.Length);
        foreach (char c in Input.InputString)
        {
            if (c == '\b') text = Backspace(text);
            else if (c == '\u007f') text = DeleteForward(text);
            else if (char.IsControl(c)) continue;
            else if (maxLength <= 0 || text.Length < maxLength)
            {
                text = text.Insert(Cursor, c.ToString());
                Cursor++;
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) text = Backspace(text);
        if (Input.GetKeyDown(KeyCode.Delete)) text = DeleteForward(text);
        // A surrogate pair is one character stored in two chars, so the caret steps over both and
        // does not stop between them.
        if (Input.GetKeyDown(KeyCode.LeftArrow) && Cursor > 0) Cursor -= Cursor > 1 && char.IsLowSurrogate(text[Cursor - 1]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.RightArrow) && Cursor < text.Length) Cursor += Cursor + 1 < text.Length && char.IsHighSurrogate(text[Cursor]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.Home)) Cursor = 0;
        if (Input.GetKeyDown(KeyCode.End)) Cursor = text.Length;
        return text;
    }

    private string Backspace(string text)
    {
        if (Cursor <= 0) return text;
        int n = Cursor > 1 && char.IsLowSurrogate(text[Cursor - 1]) ? 2 : 1;
        // The caret moves back first, so it is both the new position and the index to remove from.
        Cursor -= n;
        return text.Remove(Cursor, n);
    }

    private string DeleteForward(string text)
    {
        if (Cursor >= text.Length) return text;
        int n = Cursor + 1 < text.Length && char.IsHighSurrogate(text[Cursor]) ? 2 : 1;
        return text.Remove(Cursor, n);
    }

    // ---------------------------------------------------------------- groups and scroll views

    public void BeginGroup(Rect r)
    {
        RequirePass();
        var c = _ctx;
        // Pushed in the layout pass too, so that EndGroup finds its partner in both passes.
        c.Xform.Push((c.Offset, c.Clip));
        var s = ToScreen(r);
        c.Offset = s.Position;
        // Intersected with the outer clip, so a nested group cannot draw or take input outside its
        // parent.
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
        // False tells EndScrollView that no layout group was opened and none has to be popped.
        _ctx.Scrolls.Push(false);
        return DoScroll(position, scroll, viewRect, alwaysH, alwaysV, style);
    }

    private Vector2 DoScroll(Rect position, Vector2 scroll, Rect viewRect, bool alwaysH, bool alwaysV, GuiStyle? style)
    {
        var c = _ctx;
        // Saved before the early return, because EndScrollView pops an entry in the layout pass as
        // well.
        c.Xform.Push((c.Offset, c.Clip));
        if (float.IsNaN(scroll.X) || float.IsInfinity(scroll.X)) scroll.X = 0;
        if (float.IsNaN(scroll.Y) || float.IsInfinity(scroll.Y)) scroll.Y = 0;
        if (IsLayout) return scroll;

        var st = style ?? Skin.ScrollView;
        // The three ids are taken whether or not the bars show, so a bar that appears does not
        // shift the ids of the content.
        long id = NextId(), vId = NextId(), hId = NextId();
        var s = ToScreen(position);
        bool hover = Hover(s);
        Hit(s);
        float vw = Skin.VerticalScrollbar.FixedWidth > 0 ? Skin.VerticalScrollbar.FixedWidth : 30;
        float hh = Skin.HorizontalScrollbar.FixedHeight > 0 ? Skin.HorizontalScrollbar.FixedHeight : 30;
        var content = viewRect.Size;
        bool needV = alwaysV || content.Y > s.Height + 0.5f;
        // A vertical bar narrows the view and can force a horizontal one: content 190 by 150 in a
        // 200 by 100 view with 30 wide bars needs both, as 190 exceeds 170.5. The next line checks
        // the reverse case. The half pixel absorbs rounding.
        bool needH = alwaysH || content.X > s.Width - (needV ? vw : 0) + 0.5f;
        if (needH && !needV) needV = content.Y > s.Height - hh + 0.5f;
        var view = new Rect(s.X, s.Y, MathF.Max(0, s.Width - (needV ? vw : 0)), MathF.Max(0, s.Height - (needH ? hh : 0)));
        var max = new Vector2(MathF.Max(0, content.X - view.Width), MathF.Max(0, content.Y - view.Height));

        if (hover && Wheel != 0 && !_wheelUsed && (max.Y > 0 || max.X > 0))
        {
            float step = Gui.TextMeasurer.LineHeight(Skin.Label.FontSize) * 3;
            if (max.Y > 0) scroll.Y -= Wheel * step; else scroll.X -= Wheel * step;
            // One scroll view uses the wheel per frame; others under the pointer then leave their
            // position alone.
            _wheelUsed = true;
        }

        // dragging the content, also when the press began on a control inside
        if (Down && hover && view.Contains(Mouse))
        {
            // Views called later overwrite this, so among nested views the innermost under the
            // press becomes the candidate.
            _scrollCandidate = id;
            _scrollDragStart = Mouse;
            _scrollStartPos = scroll;
        }
        if (_scrollCandidate == id && Held && Active != id && Vector2.Distance(Mouse, _scrollDragStart) > DragThreshold)
        {
            // Takes the press away from a control inside, which then no longer sees its own id in
            // Active and does not click.
            Active = id;
        }
        if (Active == id)
        {
            _activeSeen = true;
            // Measured from the start of the press rather than step by step, so the content stays
            // under the finger. Values out of range are clamped below.
            scroll = _scrollStartPos - (Mouse - _scrollDragStart);
            if (Up) Active = 0;
        }

        Rect vTrack = new(view.XMax, s.Y, vw, view.Height), hTrack = new(s.X, view.YMax, view.Width, hh);
        if (needV) scroll.Y = Thumb(vId, vTrack, content.Y, view.Height, scroll.Y, max.Y, vertical: true);
        if (needH) scroll.X = Thumb(hId, hTrack, content.X, view.Width, scroll.X, max.X, vertical: false);
        // Clamped before drawing and before the offset is set, so that wheel, drag and thumb
        // results, and a position left over from longer content, end in the valid range.
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);

        DrawBackground(s, st, st.Normal);
        if (needV) DrawBar(vTrack, content.Y, view.Height, scroll.Y, max.Y, Skin.VerticalScrollbar, Skin.VerticalScrollbarThumb, vId, true);
        if (needH) DrawBar(hTrack, content.X, view.Width, scroll.X, max.X, Skin.HorizontalScrollbar, Skin.HorizontalScrollbarThumb, hId, false);

        // Content scrolled by 40 in a view at y = 10 has its origin at y = -30 when viewRect
        // starts at 0. Controls called next use this offset until EndScrollView restores the old
        // one.
        c.Offset = view.Position - scroll - viewRect.Position;
        c.Clip = Intersect(c.Clip, view);
        return scroll;
    }

    private static (float pos, float len) ThumbGeometry(float trackLen, float content, float view, float scroll, float max, float minLen)
    {
        // The thumb takes the visible share of the track, but at least minLen and at most the
        // track: track 200, content 800 and view 200 give 50. At scroll 300 of 600 it sits at half
        // of the free 150, so at 75.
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
            // A press on the thumb keeps its grip point; a press elsewhere on the track centres
            // the thumb under the pointer.
            _dragOffset = new Vector2(m >= start && m <= start + len ? m - start : len / 2, 0);
        }
        if (Active == id)
        {
            _activeSeen = true;
            float free = trackLen - len;
            // The inverse of ThumbGeometry: 75 of 150 free pixels with a maximum of 600 gives 300.
            // When the thumb fills the track there is nothing to divide by, and the scroll stays.
            if (free > 0) scroll = (m - _dragOffset.X - trackStart) / free * max;
            if (Up) Active = 0;
        }
        return scroll;
    }

    private void DrawBar(Rect track, float content, float view, float scroll, float max, GuiStyle trackStyle, GuiStyle thumbStyle, long id, bool vertical)
    {
        DrawBackground(track, trackStyle, trackStyle.Normal);
        float minLen = vertical ? thumbStyle.FixedHeight : thumbStyle.FixedWidth;
        // Uses the same geometry and the same minimum of 40 as Thumb; the two must agree, or the
        // drawn thumb would not lie where it is grabbed.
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
        // A layout scroll view also put its content group on the stack, which has to go before the
        // outer offset and clip come back.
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
        // The record is made in whichever pass sees the id first; one that is never drawn is
        // removed again in EndFrame.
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
            // The root starts at 0, 0 because layout inside a window is relative to its corner;
            // the context's offset moves it to the screen.
            var root = new LayoutGroup(true, null, null, Skin.Spacing) { IsRoot = true, RootRect = st.Padding.Remove(new Rect(0, 0, rect.Width, rect.Height)) };
            w.Root = root;
            ctx.Groups.Add(root);
            Push(ctx);
            try { draw(id); }
            finally
            {
                Pop();
                // Runs once the callback has added its controls. In the finally block the context
                // is restored and the layout computed even if the callback throws.
                ComputeRoot(root);
            }
            return rect;
        }

        if (w.Seen) Warn($"Window id {id} was used twice in one frame.");
        else if (!_z.Contains(id)) _newWindows.Add(id);
        w.Seen = true;
        // A second window with the same id in one frame shares this list, so its drawing replaces
        // that of the first.
        w.Draw.Clear();
        ResetCtx(ctx, rect.Position, Intersect(rect, _screenRect));
        Push(ctx);
        try
        {
            // Taken before the content runs, so the frame's own controls have ids 1 and 2 of the
            // window whatever the callback draws.
            long closeId = NextId(), dragId = NextId();
            var bar = new Rect(rect.X, rect.Y, rect.Width, titleH);
            var closeStyle = Skin.WindowCloseButton;
            float cw = closeStyle.FixedWidth > 0 ? closeStyle.FixedWidth : titleH * 0.8f;
            float ch = closeStyle.FixedHeight > 0 ? closeStyle.FixedHeight : titleH * 0.8f;
            var close = new Rect(rect.XMax - cw - (titleH - ch) / 2, rect.Y + (titleH - ch) / 2, cw, ch);
            bool closeHover = closable && Hover(close);
            // Tested before the title bar: a press on the button makes it active, and the drag
            // below then finds Active taken.
            if (closable && Click(closeId, closeHover)) open = false;
            if (Down && Hover(bar) && Active == 0)
            {
                Active = dragId;
                _dragOffset = Mouse - rect.Position;
            }
            if (Active == dragId)
            {
                _activeSeen = true;
                // Placed from the pointer and the grip point, so the window does not drift. The
                // caller has to pass the returned rectangle next time, or the window goes back
                // when the drag ends.
                rect.X = Mouse.X - _dragOffset.X;
                rect.Y = Mouse.Y - _dragOffset.Y;
                if (Up) Active = 0;
            }
            rect = KeepOnScreen(rect, titleH);
            // Kept for the pointer search at the start of the next frame.
            w.Rect = rect;
            // Bar, button, offset and clip are computed again because the drag or the screen
            // limits may have moved the window.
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
                // A plain rectangle below the rounded top gives the title bar square lower corners
                // where it meets the content.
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

            // Content cannot draw or take input over the title bar. Its coordinates still start at
            // the window's corner, not below the bar.
            ctx.Clip = Intersect(new Rect(rect.X, rect.Y + titleH, rect.Width, MathF.Max(0, rect.Height - titleH)), _screenRect);
            // A window first called in the drawing pass, for example after a click opened it, has
            // no layout yet. It gets an empty root, and its automatic controls are stacked by
            // Fallback for one frame.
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
        // A 300 wide window on an 800 wide screen may have X from -200 to 700, so 100 pixels stay
        // in reach. For windows narrower than 100 the lower limit is 0.
        float minX = MathF.Min(0, keep - r.Width), maxX = MathF.Max(0, _screenRect.Width - keep);
        r.X = Math.Clamp(r.X, minX, maxX);
        r.Y = Math.Clamp(r.Y, 0, MathF.Max(0, _screenRect.Height - titleH));
        return r;
    }

    private void Push(Ctx c)
    {
        _ctxStack.Push(_ctx);
        _ctx = c;
    }

    private void Pop()
    {
        if (_ctxStack.Count > 0) _ctx = _ctxStack.Pop();
    }

    // ---------------------------------------------------------------- automatic layout

    private void ComputeRoot(LayoutGroup root)
    {
        // Fills in the rectangles of the whole tree, horizontal first. It has to run after the
        // last child is added and before the drawing pass reads any entry.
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
        // The layout pass records a new root; the drawing pass takes the recorded one, or makes
        // and computes an empty one if layout did not see any.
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
        // Roots come back in creation order, so a component has to begin its areas in the same
        // order in both passes.
        return _rootCursor < _roots.Count ? _roots[_rootCursor++] : null;
    }

    private LayoutGroup NewRoot(Rect area, GuiStyle? style)
    {
        var root = new LayoutGroup(true, style, null, Skin.Spacing) { IsRoot = true, RootRect = style == null ? area : style.Padding.Remove(area) };
        // RootRect already has the style's padding removed, and keeping it on the group would
        // apply it twice.
        root.Padding = default;
        if (IsLayout) _roots.Add(root);
        return root;
    }

    private LayoutEntry? NextEntry(LayoutGroup g, bool group)
    {
        if (g.Cursor < g.Children.Count)
        {
            var e = g.Children[g.Cursor];
            // The cursor moves on only when the kind fits, a group for a group and a control for a
            // control; otherwise the entry stays for a later call.
            if (e is LayoutGroup == group)
            {
                g.Cursor++;
                // Remembers the space below the last matched entry, where Fallback starts if the
                // passes diverge.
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
        // Stacks downwards even in a horizontal group, and limits the width to the group's inner
        // width. With FallbackY at 120, a 20 high control lands at 120 and the next at 140.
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
            // Only the size means something in the layout pass; the position is known in the
            // drawing pass, after the tree has been computed.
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
            // The space runs along the group's direction: height in a vertical group, width in a
            // horizontal one. Flexible space also gets a stretch weight on that axis.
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
        // The background is drawn before the children, so they lie on top of it.
        if (style != null) DrawBackground(ToScreen(e.Rect), style, style.Normal);
    }

    private static LayoutGroup FallbackGroup(LayoutGroup parent, bool vertical)
    {
        var g = new LayoutGroup(vertical, null, null, 0);
        // The group has no recorded children, so each control in it goes through Fallback too,
        // starting at the group's own top.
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
        // Roots stay on the stack here; they are removed by EndArea or EndComponent, or cleared
        // when the window's context is reset.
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
        // An empty root without a width has not been computed, as when the drawing pass just made
        // it. One from the layout pass was computed in EndArea.
        if (!IsLayout && root.Children.Count == 0 && root.Rect.Width == 0) ComputeRoot(root);
        c.Groups.Add(root);
        c.Xform.Push((c.Offset, c.Clip));
        // Converted with the outer offset, so this has to come before the offset is replaced
        // below.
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
        // True tells EndScrollView to pop the content group as well.
        c.Scrolls.Push(true);
        if (IsLayout)
        {
            // Two groups are built: the outer one is the visible box in the parent's layout, and
            // Content holds the controls and may grow larger than the box.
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
            // Applied after the style's stretch values, so whatever the options set is not
            // overwritten here.
            g.ApplyOptions(options);
            parent.Children.Add(g);
            c.Groups.Add(g.Content);
            // In the layout pass this only saves offset and clip and replaces a NaN or infinite
            // scroll position, so the empty rectangles do not matter.
            return DoScroll(default, scroll, default, alwaysH, alwaysV, st);
        }
        var e = NextEntry(parent, true) as LayoutGroup;
        if (e?.Content == null)
        {
            e = FallbackGroup(parent, true);
            e.Content = new LayoutGroup(true, null, null, 0);
        }
        // The computed size of the content decides whether bars show and how far the view scrolls.
        scroll = DoScroll(e.Rect, scroll, new Rect(0, 0, e.Content.Rect.Width, e.Content.Rect.Height), alwaysH, alwaysV, st);
        c.Groups.Add(e.Content);
        return scroll;
    }
}
