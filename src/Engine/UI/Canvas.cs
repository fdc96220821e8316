/*
 * Keeps the enabled canvases, lays out their elements and serves pointer hits and drawing from the
 * stored result. Raycast, BuildDrawList and Elements first call RefreshLayout, which sorts the
 * canvases and lets each one's Refresh walk its objects and compare them with the last pass. When
 * something differs, Layout measures nodes from last to first, then places them from first to
 * last, with FinishNode passing scale, alpha and clip down the tree. Nodes are stored with each
 * parent before its children and each subtree contiguous, and the index loops rely on that order.
 * The canvas list, version counter and sort flag are static, so one MarkChanged makes every
 * enabled canvas lay out again.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.ImmediateGui;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI: its rectangle is the whole screen, measured in canvas units of the 1080-wide
/// reference (<see cref="ScaleFactor"/> turns them into screen pixels). Elements below it (objects with a
/// <see cref="LayoutRect"/>) are laid out, hit by the pointer and drawn in sibling order, later siblings on top;
/// canvases are drawn by <see cref="SortOrder"/>. Layout runs only after something changed.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    /// <summary>Width of the reference screen the canvas units are taken from.</summary>
    public const float ReferenceWidth = 1080;

    /// <summary>
    /// Kept in the order of enabling, which Sort uses to break ties between equal sort orders.
    /// </summary>
    private static readonly List<Canvas> _active = new();
    private static readonly List<Canvas> _sorted = new();
    /// <summary>
    /// Starts at 1 while _refreshedVersion starts at 0, so the first refresh cannot mistake itself
    /// for up to date.
    /// </summary>
    private static int _version = 1;
    private static int _refreshedFrame = -1, _refreshedVersion;
    private static bool _sortDirty = true;

    /// <summary>
    /// Puts the static state back to its starting values; a static field added to this class needs
    /// a line here too, or its value outlives the reset.
    /// </summary>
    static Canvas() => EngineRuntime.RegisterReset(static () =>
    {
        _active.Clear();
        _sorted.Clear();
        _version = 1;
        _refreshedFrame = -1;
        _refreshedVersion = 0;
        _sortDirty = true;
        LayoutPasses = 0;
    });

    /// <summary>
    /// The property sets both _sortDirty and the version, because within a frame already refreshed
    /// RefreshLayout returns before it reaches Sort unless the version has moved.
    /// </summary>
    private int _sortOrder;
    /// <summary>
    /// Index 0 is the canvas's own rectangle. _parents runs parallel to this list and holds each
    /// node's parent index, -1 for the root.
    /// </summary>
    [NonSerialized] internal readonly List<LayoutRect> _nodes = new();
    [NonSerialized] private readonly List<int> _parents = new();
    /// <summary>
    /// Scratch lists filled on each walk and copied to _nodes and _parents only when a layout is
    /// due, so the previous result stays available for comparison.
    /// </summary>
    [NonSerialized] private readonly List<LayoutRect> _walk = new();
    [NonSerialized] private readonly List<int> _walkParents = new();
    /// <summary>
    /// The three arrays are indexed like _nodes but may be longer; only the first _nodes.Count
    /// entries belong to the current layout.
    /// </summary>
    [NonSerialized] private Vector2[] _preferred = Array.Empty<Vector2>();
    /// <summary>
    /// An entry counts only where _hasAssigned is true for the same index; the others may be left
    /// from an earlier pass.
    /// </summary>
    [NonSerialized] private Rect[] _assigned = Array.Empty<Rect>();
    [NonSerialized] private bool[] _hasAssigned = Array.Empty<bool>();
    [NonSerialized] private long _signature;
    [NonSerialized] private float _laidScale;
    [NonSerialized] private Vector2 _laidScreen;

    /// <summary>Higher canvases are drawn later (on top) and hit first.</summary>
    public int SortOrder { get => _sortOrder; set { if (_sortOrder != value) { _sortOrder = value; _sortDirty = true; MarkChanged(); } } }

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactor => Screen.Width > 0 ? Screen.Width / ReferenceWidth : 1;

    /// <summary>Times any canvas was laid out (a canvas that did not change is not).</summary>
    public static int LayoutPasses { get; private set; }

    /// <summary>The enabled canvases in drawing order.</summary>
    public static IReadOnlyList<Canvas> All { get { Sort(); return _sorted; } }

    /// <summary>The elements of this canvas as of the last layout, in drawing order.</summary>
    public IReadOnlyList<LayoutRect> Elements { get { RefreshLayout(); return _nodes; } }

    /// <summary>Tells the canvases that something they show changed; the next refresh lays them out again.</summary>
    public static void MarkChanged() => _version++;

    protected internal override void OnEnable()
    {
        EngineLoop.GetSystem<UiSystem>();
        // A canvas listed twice would be walked, hit-tested and drawn twice.
        if (!_active.Contains(this)) _active.Add(this);
        _sortDirty = true;
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        _active.Remove(this);
        _sortDirty = true;
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        // Removing a canvas that OnDisable already took out does nothing, so the two callbacks may
        // both run.
        _active.Remove(this);
        _sortDirty = true;
        base.OnDestroy();
    }

    private protected override void Attach(LayoutRect rect) => rect._canvas = this;

    private static void Sort()
    {
        if (!_sortDirty) return;
        _sortDirty = false;
        _sorted.Clear();
        _sorted.AddRange(_active);
        // stable: equal orders keep the order in which they were enabled
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            // The strict comparison stops at an equal order: for orders 0, 5, 0 the last canvas
            // moves past the 5 but stays behind the first 0.
            while (j >= 0 && _sorted[j]._sortOrder > c._sortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
    }

    /// <summary>
    /// Uses the element's own accumulated scale once it has been laid out, and the plain screen
    /// scale when there is no rectangle or it is not laid out.
    /// </summary>
    internal static float ScaleOf(Component c) => c.SceneObject.GetComponent<LayoutRect>() is { _laidOut: true } r ? r._scale : ScaleFactor;

    /// <summary>Lays out every canvas that changed since its last layout; cheap when nothing did.</summary>
    public static void RefreshLayout()
    {
        // A new frame gets through even with an unchanged version, because moved, added or
        // deactivated objects are also found by the walk in Refresh, not only through MarkChanged.
        if (_refreshedFrame == Time.FrameCount && _refreshedVersion == _version) return;
        Sort();
        for (int i = 0; i < _sorted.Count; i++) _sorted[i].Refresh();
        _refreshedFrame = Time.FrameCount;
        // Written after the loop on purpose: each Refresh compares this value with _version, and
        // an earlier write would let canvases skip the layout that MarkChanged asked for.
        _refreshedVersion = _version;
    }

    /// <summary>The topmost element under <paramref name="screenPoint"/> whose graphic takes the pointer, or null.</summary>
    public static LayoutRect? Raycast(Vector2 screenPoint)
    {
        RefreshLayout();
        // Runs backwards through canvases and nodes, the reverse of drawing, so the first match is
        // the topmost. Alpha is not tested here: a fully faded element still takes the pointer
        // unless a group turns blocking off.
        for (int c = _sorted.Count - 1; c >= 0; c--)
        {
            var nodes = _sorted[c]._nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                var g = n._graphic;
                if (g == null || !g.RaycastTarget || !n._blocks || !g.IsActiveAndEnabled) continue;
                if (n._screenRect.Contains(screenPoint) && n._screenClip.Contains(screenPoint)) return n;
            }
        }
        return null;
    }

    /// <summary>Adds what every canvas draws this frame to <paramref name="list"/>, back to front.</summary>
    public static void BuildDrawList(GuiDrawList list)
    {
        RefreshLayout();
        for (int c = 0; c < _sorted.Count; c++)
        {
            var nodes = _sorted[c]._nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                var g = n._graphic;
                // Skipping a node does not skip its children; they have their own entries and
                // inherit the zero alpha unless a group ignores its parents.
                if (g == null || n._alpha <= 0 || !g.IsActiveAndEnabled) continue;
                float rot = n._rotation;
                g.Draw(list, n._screenRect, n._scale, n._alpha, n._screenClip, rot);
            }
        }
    }

    private void Refresh()
    {
        // 1. collect the active elements in sibling order, with a signature of the structure and transforms
        _walk.Clear();
        _walkParents.Clear();
        var rootRect = LayoutRect;
        long sig = 17;
        _walk.Add(rootRect);
        _walkParents.Add(-1);
        Collect(Transform, 0, ref sig);
        float scale = ScaleFactor;
        var screen = new Vector2(Screen.Width, Screen.Height);
        // The count test comes before SameNodes, which indexes both lists with one counter;
        // SameNodes then catches different elements that happen to give the same signature.
        if (sig == _signature && _walk.Count == _nodes.Count && _refreshedVersion == _version && scale == _laidScale && screen == _laidScreen
            && SameNodes()) return;
        _signature = sig;
        _laidScale = scale;
        _laidScreen = screen;
        _nodes.Clear();
        _nodes.AddRange(_walk);
        _parents.Clear();
        _parents.AddRange(_walkParents);
        Layout(scale);
        LayoutPasses++;
    }

    private bool SameNodes()
    {
        for (int i = 0; i < _walk.Count; i++)
            if (!ReferenceEquals(_walk[i], _nodes[i])) return false;
        return true;
    }

    /// <summary>
    /// Depth first, adding each element before its children. A root with children A and B, where A
    /// holds A1, gives the order root, A, A1, B and the parents -1, 0, 1, 0.
    /// </summary>
    private void Collect(Transform t, int parent, ref long sig)
    {
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child._owner;
            // Skipping here, or below for an object without a LayoutRect, leaves out the whole
            // subtree, since the recursion is never reached.
            if (!obj.ActiveSelf || obj._destroyed) continue;
            var rect = FindRect(obj);
            if (rect == null) continue;
            int index = _walk.Count;
            _walk.Add(rect);
            _walkParents.Add(parent);
            // Multiplying by 31 makes the order count. From 17, a first element with id 3, version
            // 2 and parent 0 gives 527 + 21 + 26 + 0 = 574.
            sig = sig * 31 + rect._id * 7 + child._version * 13 + parent;
            Collect(child, index, ref sig);
        }
    }

    private static LayoutRect? FindRect(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutRect r && !r._destroyed) return r;
        return null;
    }

    private void Layout(float scale)
    {
        int n = _nodes.Count;
        if (_preferred.Length < n)
        {
            // At least doubles, so 10 nodes with room for 8 give 16 entries. Nothing is copied
            // over because each pass refills what it reads.
            int size = Math.Max(n, _preferred.Length * 2);
            _preferred = new Vector2[size];
            _assigned = new Rect[size];
            _hasAssigned = new bool[size];
        }
        // A flag left from the last pass would hold a node at its old group position instead of
        // letting it follow its anchors.
        Array.Clear(_hasAssigned, 0, n);
        for (int i = 0; i < _nodes.Count; i++) _nodes[i]._laidOut = false;

        // 2. preferred sizes, children before parents
        for (int i = n - 1; i >= 0; i--) _preferred[i] = OwnSize(i);

        // 3. rectangles, parents before children
        var root = _nodes[0];
        // Pixels back to canvas units: a screen 2160 wide and 3840 high has scale 2 and gives a
        // root of 1080 by 1920.
        root._rect = new Rect(0, 0, Screen.Width / scale, Screen.Height / scale);
        // The root is finished before the loop because its layout group, if any, fills _assigned
        // for its children, which the loop then reads. Each later node does the same for its own
        // children.
        FinishNode(0, -1, scale);
        for (int i = 1; i < n; i++)
        {
            int p = _parents[i];
            var node = _nodes[i];
            var r = _hasAssigned[i] ? _assigned[i] : node.Place(_nodes[p]._rect);
            if (node._layout is { } own && own.IsActiveAndEnabled && own.FitContent)
            {
                // the size along the axis follows the children; the pivot stays where it is
                var pref = _preferred[i];
                // With X 100, width 200, pivot 0.5 and a wanted width of 120, X becomes 100 + 80 *
                // 0.5 = 140, so the middle stays at 200.
                if (own.Horizontal) { float w = pref.X; r = new Rect(r.X + (r.Width - w) * node.Pivot.X, r.Y, w, r.Height); }
                else { float h = pref.Y; r = new Rect(r.X, r.Y + (r.Height - h) * node.Pivot.Y, r.Width, h); }
                node.PlaceAt(_nodes[p]._rect, r);
            }
            node._rect = r;
            FinishNode(i, p, scale);
        }
    }

    /// <summary>Inherited values, screen rectangle and clip of node <paramref name="i"/>, then its layout group's placements.</summary>
    private void FinishNode(int i, int p, float scale)
    {
        var node = _nodes[i];
        var r = node._rect;
        var tr = node.Transform;
        var k = new Vector2(tr.LocalScale.X, tr.LocalScale.Y) * node._feedbackScale;
        Vector2 s, o;
        float alpha;
        bool blocks, interactable;
        Rect clip;
        if (p < 0)
        {
            // The root takes only the screen scale; k, from its own transform and feedback scale,
            // is not applied.
            s = new Vector2(scale);
            o = Vector2.Zero;
            alpha = 1;
            blocks = interactable = true;
            clip = new Rect(0, 0, Screen.Width, Screen.Height);
        }
        else
        {
            var parent = _nodes[p];
            var pivot = new Vector2(r.X + r.Width * node.Pivot.X, r.Y + r.Height * node.Pivot.Y);
            s = parent._s * k;
            // A canvas point p lands on screen at o + s * p, and this offset keeps the pivot still
            // while k scales around it. With parent scale 2 and offset 0, pivot 100 and k 0.94, o
            // is 12 and s is 1.88, so the pivot stays at 200.
            o = parent._o + parent._s * pivot * (Vector2.One - k);
            alpha = parent._alpha;
            blocks = parent._blocks;
            interactable = parent._interactable;
            clip = parent._childClip;
        }
        if (node._group is { } g && g.IsActiveAndEnabled)
        {
            // Replaces the inherited values instead of combining with them, so a group can stay
            // visible or clickable under a faded or blocked one.
            if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; interactable = g.Interactable; }
            else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; interactable &= g.Interactable; }
        }
        node._s = s;
        node._o = o;
        node._scale = s.X;
        node._alpha = alpha;
        node._blocks = blocks;
        node._interactable = interactable;
        node._screenRect = new Rect(o.X + s.X * r.X, o.Y + s.Y * r.Y, s.X * r.Width, s.Y * r.Height);
        node._screenClip = clip;
        // A mask clips the children, not the element that carries it, and nested masks narrow the
        // area further.
        node._childClip = node._mask is { } m && m.IsActiveAndEnabled ? Image.Intersect(clip, node._screenRect) : clip;
        node._rotation = -tr.LocalEulerAngles.Z;
        node._laidOut = true;
        if (node._layout is { } layout && layout.IsActiveAndEnabled) PlaceChildren(i, layout);
    }

    /// <summary>
    /// Children left out here get no assigned rectangle, so Layout places them by their own
    /// anchors.
    /// </summary>
    private bool InGroup(int child)
    {
        var c = _nodes[child];
        return !(c._element is { } e && e.IsActiveAndEnabled && e.IgnoreLayout);
    }

    /// <summary>The size an element asks for: its layout group's total, its layout element, its graphic's content, else its own size.</summary>
    private Vector2 OwnSize(int i)
    {
        var node = _nodes[i];
        // Where the anchors differ on an axis the size depends on the parent, which is not placed
        // yet in this pass, so the width or height from the previous layout is used.
        var own = new Vector2(node.AnchorMin.X == node.AnchorMax.X ? node.SizeDelta.X : node._rect.Width,
            node.AnchorMin.Y == node.AnchorMax.Y ? node.SizeDelta.Y : node._rect.Height);
        if (node._layout is { } layout && layout.IsActiveAndEnabled)
        {
            bool h = layout.Horizontal;
            float along = 0, across = 0;
            int count = 0;
            // Stops at the first node outside the subtree, which is enough because subtrees are
            // contiguous. Grandchildren are passed over by the parent test.
            for (int c = i + 1; c < _nodes.Count && Descends(c, i); c++)
            {
                if (_parents[c] != i || !InGroup(c)) continue;
                var cp = ChildSize(c, layout);
                along += h ? cp.X : cp.Y;
                across = MathF.Max(across, h ? cp.Y : cp.X);
                count++;
            }
            // Spacing lies only between children: three of 100 with spacing 10 and 10 of padding
            // in total ask for 300 + 20 + 10 = 330.
            if (count > 1) along += layout.Spacing * (count - 1);
            var pad = layout.Padding;
            var total = h ? new Vector2(along + pad.Horizontal, across + pad.Vertical) : new Vector2(across + pad.Horizontal, along + pad.Vertical);
            own = h ? new Vector2(total.X, own.Y) : new Vector2(own.X, total.Y);
            // A fitting group returns here, so the preferred sizes of a layout element on the same
            // object do not override its content size.
            if (layout.FitContent) return own;
        }
        if (node._element is { } e && e.IsActiveAndEnabled)
        {
            if (e.PreferredWidth >= 0) own.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) own.Y = e.PreferredHeight;
        }
        return own;
    }

    private bool Descends(int c, int ancestor)
    {
        for (int p = _parents[c]; p >= 0; p = _parents[p])
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Used both for measuring in OwnSize and for placing in PlaceChildren, so that the two agree
    /// on a child's size. The graphic's content size replaces the measured one only when the group
    /// controls sizes and neither an element's preferred size nor a nested layout group decides it.
    /// </summary>
    private Vector2 ChildSize(int c, StackLayout layout)
    {
        var size = _preferred[c];
        var node = _nodes[c];
        bool fromElement = node._element is { } e && e.IsActiveAndEnabled && (e.PreferredWidth >= 0 || e.PreferredHeight >= 0);
        if (layout.ControlChildSize && !fromElement && node._layout == null && node._graphic is { } g && g.IsActiveAndEnabled
            && g.PreferredSize(float.PositiveInfinity) is { } content)
            size = content;
        return size;
    }

    private void PlaceChildren(int i, StackLayout layout)
    {
        var node = _nodes[i];
        var inner = layout.Padding.Remove(node._rect);
        bool h = layout.Horizontal;
        float total = 0, flex = 0;
        int count = 0;
        int first = i + 1;
        for (int c = first; c < _nodes.Count && Descends(c, i); c++)
        {
            if (_parents[c] != i || !InGroup(c)) continue;
            var cs = ChildSize(c, layout);
            total += h ? cs.X : cs.Y;
            if (_nodes[c]._element is { } e && e.IsActiveAndEnabled) flex += h ? e.FlexibleWidth : e.FlexibleHeight;
            count++;
        }
        if (count == 0) return;
        total += layout.Spacing * (count - 1);
        // Negative when the children do not fit; they then start at the near edge and run past the
        // far one, without shrinking.
        float room = (h ? inner.Width : inner.Height) - total;
        // Splits the value into a column and a row of a three by three grid: 5 gives column 2 and
        // row 1, so a horizontal group packs to the far end and centres across.
        int col = (int)layout.ChildAlignment % 3, row = (int)layout.ChildAlignment / 3;
        float start = h ? inner.X : inner.Y;
        // Alignment moves the start only if the spare room is not shared out below. With 190 to
        // spare, the middle setting adds 95 and the far one 190.
        if (!(layout.ControlChildSize && flex > 0) && room > 0)
        {
            int a = h ? col : row;
            start += a == 1 ? room / 2 : a == 2 ? room : 0;
        }
        float cursor = start;
        for (int c = first; c < _nodes.Count && Descends(c, i); c++)
        {
            if (_parents[c] != i || !InGroup(c)) continue;
            var child = _nodes[c];
            var cs = ChildSize(c, layout);
            float along = h ? cs.X : cs.Y;
            // Spare room is split by weight on top of each child's size: weights 1 and 3 share 190
            // as 47.5 and 142.5.
            if (layout.ControlChildSize && flex > 0 && room > 0 && child._element is { } e && e.IsActiveAndEnabled)
                along += room * (h ? e.FlexibleWidth : e.FlexibleHeight) / flex;
            float crossRoom = h ? inner.Height : inner.Width;
            float across = layout.ExpandCrossAxis ? crossRoom : (h ? cs.Y : cs.X);
            int ca = h ? row : col;
            float crossStart = (h ? inner.Y : inner.X) + (ca == 1 ? (crossRoom - across) / 2 : ca == 2 ? crossRoom - across : 0);
            var r = h ? new Rect(cursor, crossStart, along, across) : new Rect(crossStart, cursor, across, along);
            // Layout picks this up when it reaches the child, which has a higher index than its
            // parent and so has not been placed yet.
            _assigned[c] = r;
            _hasAssigned[c] = true;
            child.PlaceAt(node._rect, r);
            cursor += along + layout.Spacing;
        }
    }
}
