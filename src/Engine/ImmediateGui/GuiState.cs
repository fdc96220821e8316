using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.PlayerInput;

namespace Engine.ImmediateGui;

/// <summary>
/// The GUI's state across frames (pressed control, keyboard focus, windows and their order) and the work of
/// one pass. Each frame runs every OnGUI twice: a layout pass that records what automatic layout needs, and a
/// pass that handles input and draws.
/// </summary>
internal sealed partial class GuiState
{
    internal const long ScreenOwner = long.MinValue;
    private const float DragThreshold = 20f;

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

    public long Active, Focus;
    public int Cursor;
    private bool _activeSeen, _focusSeen, _focusClaimed, _wheelUsed;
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
    private readonly List<List<LayoutGroup>> _rootsByComponent = new();
    private List<LayoutGroup> _roots = new();
    private int _rootCursor;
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
                Held = !Up;
                break;
            }
        }
        _screenRect = new Rect(0, 0, Screen.Width, Screen.Height);
        _pointerOwner = ScreenOwner;
        for (int i = _z.Count - 1; i >= 0; i--)
        {
            if (_windows[_z[i]].Rect.Contains(Mouse)) { _pointerOwner = _z[i]; break; }
        }
        if (Down && _pointerOwner != ScreenOwner) BringToFront((int)_pointerOwner);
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
        ResetCtx(_screen, Vector2.Zero, _screenRect);
        if (!layout) _screenDraw.Clear();
    }

    public void EndPass() => InPass = false;

    /// <summary>Starts the OnGUI of the <paramref name="index"/>-th drawing component; its layout roots are its own.</summary>
    public void BeginComponent(int index)
    {
        while (_rootsByComponent.Count <= index) _rootsByComponent.Add(new List<LayoutGroup>());
        _roots = _rootsByComponent[index];
        _rootCursor = 0;
        Skin = DefaultSkin;
        Color = ContentColor = BackgroundColor = Color.White;
        Enabled = true;
    }

    /// <summary>Closes what an OnGUI left open, so one component cannot break the next.</summary>
    public void EndComponent()
    {
        while (_ctxStack.Count > 0) _ctx = _ctxStack.Pop();
        var s = _screen;
        if (s.Groups.Count > 0)
        {
            int roots = 0;
            foreach (var g in s.Groups) if (g.IsRoot) roots++;
            if (s.Groups.Count > roots) Warn("A GuiLayout group was begun and never ended.");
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
        for (int i = _z.Count - 1; i >= 0; i--)
            if (!_windows[_z[i]].Seen) _z.RemoveAt(i);
        foreach (var id in _windows.Keys.ToArray())
            if (!_windows[id].Seen) _windows.Remove(id);
        foreach (var id in _newWindows)
            if (!_z.Contains(id)) _z.Add(id);

        Output.Clear();
        Output.AddRange(_screenDraw);
        foreach (var id in _z) Output.AddRange(_windows[id].Draw);

        if (!_activeSeen || !Held) Active = 0;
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
        if (IsLayout || !_warnings.Add(message)) return;
        Debug.LogWarning("Gui: " + message);
    }

    private readonly HashSet<string> _warnings = new();

    // ---------------------------------------------------------------- queries between frames

    public bool IsPointerOver(Vector2 p)
    {
        if (Active != 0) return true;
        foreach (var id in _z)
            if (_windows[id].Rect.Contains(p)) return true;
        foreach (var r in _lastHit)
            if (r.Contains(p)) return true;
        return false;
    }

    public void BringToFront(int id)
    {
        int i = _z.IndexOf(id);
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
        _ctx.Counter++;
        return unchecked(_ctx.Owner * 1_000_003L + _ctx.Counter);
    }

    private Rect ToScreen(Rect r) => new(r.X + _ctx.Offset.X, r.Y + _ctx.Offset.Y, r.Width, r.Height);

    private bool Hover(Rect s) => Enabled && _pointerOwner == _ctx.Owner && _ctx.Clip.Contains(Mouse) && s.Contains(Mouse);

    private void Hit(Rect s)
    {
        if (_ctx.Owner != ScreenOwner) return;
        var c = Intersect(s, _ctx.Clip);
        if (c.Width > 0 && c.Height > 0) _hit.Add(c);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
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
        int v = (int)st.Alignment / 3, h = (int)st.Alignment % 3;
        float yOff = v switch { 0 => 0, 1 => (inner.Height - block.Height) / 2, _ => inner.Height - block.Height };
        foreach (var span in block.Spans)
        {
            float lw = block.LineWidths[span.Line];
            float xOff = h switch { 0 => 0, 1 => (inner.Width - lw) / 2, _ => inner.Width - lw };
            _ctx.Draw.Text(MathF.Round(inner.X + xOff + span.X - scrollX), MathF.Round(inner.Y + yOff + span.Y), span.Width,
                m.LineHeight(span.FontSize), span.Text, Tint(span.Color), span.FontSize, span.Bold, c);
        }
    }

    private void RequirePass()
    {
        if (!InPass) throw new InvalidOperationException("Gui controls can only be used inside OnGUI.");
    }
}
