/*
 * Shows a long list with few live cells. _Resize asks the data source for the item sizes, repeats
 * them when looping and builds running offsets; _ResetVisibleCellViews finds the visible range in
 * those offsets, pools cells outside it, gets missing ones through ItemFactory and sizes the
 * padders. Movement from the scroll view arrives in ScrollRectScrolled, and movement from code
 * goes through ScrollPosition, which writes to the scroll view. Update applies reloads and setting
 * changes left pending. The offsets describe the data as of the last _Resize, so a changed item
 * count or size needs ReloadData.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// A recycling list on a <see cref="ScrollView"/>: only the cells of the visible range exist under "Container",
/// between two padders that stand in for the rest; cells that leave the view are pooled by identifier. Offsets of
/// every cell are kept, so the visible range is a binary search. Optional endless looping (the data repeated in
/// groups), snapping to a watch line and eased jumps to any data index.
/// </summary>
[RequireComponent(typeof(ScrollView))]
public sealed class LazyLoadScroller : TarnelComponent
{
    private const float SearchEpsilon = 1.00001f;

    public ScrollDirectionEnum scrollDirection;
    public float spacing;
    public RectOffset padding;
    public bool loop;
    public ScrollbarVisibilityEnum scrollbarVisibility;
    public bool snapping;
    public float snapVelocityThreshold;
    public float snapWatchOffset;
    public float snapJumpToOffset;
    public float snapCellCenterOffset;
    public bool snapUseCellSpacing;
    public TweenType snapTweenType;
    public float snapTweenTime;

    public event Action<LazyLoadItem>? cellViewVisibilityChanged;
    public event Action<LazyLoadItem>? cellViewWillRecycle;
    public event Action<LazyLoadScroller, Vector2, float>? scrollerScrolled;
    public event Action<LazyLoadScroller, int, int, LazyLoadItem?>? scrollerSnapped;
    public event Action<LazyLoadScroller, bool>? scrollerScrollingChanged;
    public event Action<LazyLoadScroller, bool>? scrollerTweeningChanged;
    public event Action<LazyLoadScroller, LazyLoadItem>? cellViewInstantiated;
    public event Action<LazyLoadScroller, LazyLoadItem>? cellViewReused;

    /// <summary>
    /// _updateSpacing and _reloadData are requests that the next Update carries out.
    /// </summary>
    [NonSerialized] private bool _initialized, _updateSpacing, _reloadData;
    [NonSerialized] private ScrollView _scrollRect = null!;
    [NonSerialized] private LayoutRect _scrollRectTransform = null!;
    [NonSerialized] private Scrollbar? _scrollbar;
    [NonSerialized] private LayoutRect _container = null!;
    [NonSerialized] private StackLayout _layoutGroup = null!;
    [NonSerialized] private ILazyLoadImplement? _delegate;
    [NonSerialized] private readonly LazyLoadList<LazyLoadItem> _recycledCellViews = new();
    [NonSerialized] private readonly LazyLoadList<LazyLoadItem> _activeCellViews = new();
    [NonSerialized] private readonly LazyLoadList<int> _remainingIndices = new();
    [NonSerialized] private LayoutElement _firstPadder = null!, _lastPadder = null!;
    [NonSerialized] private LayoutRect _recycledCellViewContainer = null!;
    /// <summary>
    /// Size of each laid-out cell including the spacing before it; cell 0 has none. Items of 100
    /// and 50 with spacing 10 are stored as 100 and 60.
    /// </summary>
    [NonSerialized] private readonly LazyLoadList<float> _cellViewSizeArray = new();
    /// <summary>
    /// Running sum of the sizes, so the end of each cell without leading padding: 100 and 160 for
    /// sizes 100 and 60.
    /// </summary>
    [NonSerialized] private readonly LazyLoadList<float> _cellViewOffsetArray = new();
    [NonSerialized] private float _scrollPosition;
    /// <summary>
    /// Both ends are inclusive.
    /// </summary>
    [NonSerialized] private int _activeCellViewsStartIndex, _activeCellViewsEndIndex;
    [NonSerialized] private int _loopFirstCellIndex, _loopLastCellIndex;
    /// <summary>
    /// The middle group's start and end positions, and the limits one view length outside them at
    /// which the position is wrapped.
    /// </summary>
    [NonSerialized] private float _loopFirstScrollPosition, _loopLastScrollPosition, _loopFirstJumpTrigger, _loopLastJumpTrigger;
    [NonSerialized] private float _lastScrollRectSize;
    [NonSerialized] private bool _lastLoop;
    [NonSerialized] private ScrollbarVisibilityEnum _lastScrollbarVisibility;
    [NonSerialized] private int _snapCellViewIndex, _snapDataIndex;
    /// <summary>
    /// _snapInertia holds the scroll view's own inertia setting while a snap has it turned off.
    /// </summary>
    [NonSerialized] private bool _snapJumping, _snapInertia;
    [NonSerialized] private float _singleLoopGroupSize;
    [NonSerialized] private float _tweenTimeLeft;
    [NonSerialized] private float _contentSize;
    [NonSerialized] private bool _looping; // loop is on and there is something to repeat
    [NonSerialized] private bool _ownMove;
    [NonSerialized] private Action? _snapComplete;
    [NonSerialized] private Action<Vector2>? _onScrolled;

    public bool IsScrolling { get; set; }
    public bool IsTweening { get; set; }

    private bool Vertical => scrollDirection == ScrollDirectionEnum.Vertical;
    private float LeadingPadding => Vertical ? padding.Top : padding.Left;

    // ---- set-up ----

    protected override void Awake() => Initialize();

    /// <summary>
    /// Can be called repeatedly, since OnEnable, ReloadData, GetCellView and _Resize each ensure
    /// set-up themselves. The direction is read here to pick layout and anchors, so scrollDirection
    /// must be set before the first call.
    /// </summary>
    private void Initialize()
    {
        if (_initialized) return;
        _scrollRect = GetComponent<ScrollView>()!;
        _scrollRectTransform = LayoutRect.Of(SceneObject);
        var viewport = _scrollRect.Viewport ?? _scrollRectTransform;
        // The scroll view's existing content is destroyed and replaced by the container built
        // below.
        if (_scrollRect.Content != null) DestroyImmediate(_scrollRect.Content.SceneObject);

        var container = new SceneObject("Container");
        container.Transform.SetParent(viewport.Transform, false);
        _container = LayoutRect.Of(container);
        if (Vertical)
        {
            _container.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
            _layoutGroup = container.AddComponent<VerticalLayout>();
        }
        else
        {
            _container.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            _layoutGroup = container.AddComponent<HorizontalLayout>();
        }
        _layoutGroup.Spacing = spacing;
        _layoutGroup.Padding = padding;
        _layoutGroup.ExpandCrossAxis = true;
        _scrollRect.Content = _container;
        _scrollRect.Vertical = Vertical;
        _scrollRect.Horizontal = !Vertical;
        _scrollbar = Vertical ? _scrollRect.VerticalScrollbar : _scrollRect.HorizontalScrollbar;

        // Creation order matters: these become the first and last children, and _AddCellView
        // places cells between them by sibling index.
        _firstPadder = Padder("First Padder");
        _lastPadder = Padder("Last Padder");

        var recycled = new SceneObject("Recycled Cells");
        recycled.Transform.SetParent(Transform, false);
        _recycledCellViewContainer = LayoutRect.Of(recycled);
        // Recycled cells are parked under this inactive object instead of being switched off one
        // by one.
        recycled.SetActive(false);

        _lastScrollRectSize = ScrollRectSize;
        _lastLoop = loop;
        _lastScrollbarVisibility = scrollbarVisibility;
        _snapComplete = SnapJumpComplete;
        // Stored so that OnEnable adds and OnDisable removes the same delegate.
        _onScrolled = ScrollRectScrolled;
        _initialized = true;
    }

    private LayoutElement Padder(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_container.Transform, false);
        LayoutRect.Of(o);
        var e = o.AddComponent<LayoutElement>();
        // Starts inactive; SetPadder turns it on once it has a size.
        o.SetActive(false);
        return e;
    }

    protected override void OnEnable()
    {
        Initialize();
        _scrollRect.OnValueChanged.AddListener(_onScrolled!);
    }

    protected override void OnDisable()
    {
        if (_onScrolled != null) _scrollRect.OnValueChanged.RemoveListener(_onScrolled);
    }

    /// <summary>Call after changing fields outside the code path (as an editor would): a new spacing reloads next frame.</summary>
    public void OnValidate()
    {
        // The layout group still holds the spacing last applied, so a difference means the field
        // has changed since.
        if (_initialized && spacing != _layoutGroup.Spacing) _updateSpacing = true;
    }

    // ---- data ----

    /// <summary>The data source; setting it reloads in the next frame.</summary>
    public ILazyLoadImplement? Delegate
    {
        get => _delegate;
        set
        {
            _delegate = value;
            _reloadData = true;
        }
    }

    /// <summary>
    /// Asks the data source on each read and is 0 without one.
    /// </summary>
    public int NumberOfCells => _delegate?.GetNumberItems(this) ?? 0;

    public void ReloadData(float scrollPositionFactor = 0)
    {
        Initialize();
        _reloadData = false;
        // Emptying the view first makes _Resize fetch each visible cell again through ItemFactory,
        // instead of keeping cells that show old data.
        RecycleAllCells();
        if (_delegate != null) _Resize(false);
        // Replaces the position _Resize chose. The factor is a share of ScrollSize, so with
        // content of 500 and a view of 300, a factor of 0.5 gives 100.
        _scrollPosition = Math.Clamp(ScrollSize * scrollPositionFactor, 0, MaxPosition);
        SetScrollRectPosition(Vertical ? 1f - scrollPositionFactor : scrollPositionFactor);
        _RefreshActive();
    }

    public void RefreshActiveCellViews()
    {
        // Sizes, offsets and the visible range stay as they are; a changed item count or size
        // needs ReloadData.
        for (int i = 0; i < _activeCellViews.Count; i++) _activeCellViews[i].RefreshCellView();
    }

    /// <summary>A pooled cell with <paramref name="cellPrefab"/>'s identifier, else a new copy of it under "Container".</summary>
    public LazyLoadItem GetCellView(LazyLoadItem cellPrefab)
    {
        ArgumentNullException.ThrowIfNull(cellPrefab);
        Initialize();
        for (int i = 0; i < _recycledCellViews.Count; i++)
        {
            // Searches from the front, so the longest-pooled match is taken first. The cell is
            // still under the pool's parent, with its indices at 0, when cellViewReused runs;
            // _AddCellView sets both later.
            if (_recycledCellViews[i].cellIdentifier != cellPrefab.cellIdentifier) continue;
            var reused = _recycledCellViews.RemoveAt(i)!;
            cellViewReused?.Invoke(this, reused);
            return reused;
        }
        var cell = Instantiate(cellPrefab, _container.Transform);
        cell.Transform.LocalPosition = Vector3.Zero;
        cell.Transform.LocalRotation = Quaternion.Identity;
        cellViewInstantiated?.Invoke(this, cell);
        return cell;
    }

    // ---- positions ----

    public float ScrollPosition
    {
        get => _scrollPosition;
        set
        {
            // A NaN would pass through the clamp and then spoil the range search, so it is
            // dropped.
            if (float.IsNaN(value)) return;
            if (_looping)
            {
                // Wraps by one group length, so the same data stays in view. With five items of
                // 100, a view of 300 and no spacing or padding, the triggers are 200 and 1000 and
                // the group positions 500 and 700: 1010 becomes 510, and 190 becomes 690.
                if (value > _loopLastJumpTrigger) value = value - _loopLastJumpTrigger + _loopFirstScrollPosition;
                else if (value < _loopFirstJumpTrigger) value = _loopLastScrollPosition - (_loopFirstJumpTrigger - value);
            }
            else value = Math.Clamp(value, 0, MaxPosition);
            if (_scrollPosition == value) return;
            _scrollPosition = value;
            float size = ScrollSize;
            float n = size > 0 ? value / size : 0; // content that fits the view sits at 0
            // The vertical normalized position runs from 1 at the top to 0 at the bottom, hence
            // the inversion here and in ScrollRectScrolled.
            SetScrollRectPosition(Vertical ? 1f - n : n);
        }
    }

    private void SetScrollRectPosition(float normalized)
    {
        if (!_initialized) return;
        normalized = float.IsFinite(normalized) ? Math.Clamp(normalized, 0, 1) : 0;
        _ownMove = true; // the scroll view reports the move back; the exact position stays
        try
        {
            if (Vertical) _scrollRect.VerticalNormalizedPosition = normalized;
            else _scrollRect.HorizontalNormalizedPosition = normalized;
        }
        finally { _ownMove = false; }
    }

    /// <summary>
    /// The distance the content can travel, 0 when it fits the view.
    /// </summary>
    public float ScrollSize => MathF.Max(_contentSize - ScrollRectSize, 0);

    public float NormalizedScrollPosition
    {
        get
        {
            if (_scrollPosition <= 0) return 0;
            float size = ScrollSize;
            return size > 0 ? _scrollPosition / size : 0;
        }
    }

    public float ScrollRectSize
    {
        get
        {
            // Before set-up there is no rect to measure, so the size is 0.
            if (_scrollRectTransform == null) return 0;
            var r = (_scrollRect?.Viewport ?? _scrollRectTransform).Rect;
            return Vertical ? r.Height : r.Width;
        }
    }

    /// <summary>The content's length along the axis (cells, spacing and padding).</summary>
    public float ContentSize => _contentSize;

    /// <summary>
    /// The start of the last cell, which can lie beyond ScrollSize: five cells of 100 in a view of
    /// 300 give 400 here but a ScrollSize of 200. An empty list gives 0.
    /// </summary>
    private float MaxPosition => GetScrollPositionForCellViewIndex(_cellViewSizeArray.Count - 1, CellViewPositionEnum.Before);

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            // Read before _Resize(false), which moves the position to its default.
            float kept = _scrollPosition;
            loop = value;
            _Resize(false);
            ScrollPosition = loop ? kept + _loopFirstScrollPosition : kept - _loopFirstScrollPosition;
            ScrollbarVisibility = scrollbarVisibility;
        }
    }

    public void ToggleLoop() => Loop = !loop;

    public ScrollbarVisibilityEnum ScrollbarVisibility
    {
        get => scrollbarVisibility;
        set
        {
            scrollbarVisibility = value;
            // Without offsets there is nothing to judge by; _Resize applies the setting again at
            // its end.
            if (_scrollbar == null || _cellViewOffsetArray.Count == 0) return;
            // Content shorter than the view, or a looping list, shows the bar just for Always;
            // otherwise it is hidden just for Never.
            bool show = _cellViewOffsetArray.Last() < ScrollRectSize || _looping
                ? value == ScrollbarVisibilityEnum.Always
                : value != ScrollbarVisibilityEnum.Never;
            if (_scrollbar.SceneObject.ActiveSelf != show) _scrollbar.SceneObject.SetActive(show);
        }
    }

    public Vector2 Velocity
    {
        get => _scrollRect.Velocity;
        set => _scrollRect.Velocity = value;
    }

    public float LinearVelocity
    {
        get => Vertical ? _scrollRect.Velocity.Y : _scrollRect.Velocity.X;
        set => _scrollRect.Velocity = Vertical ? new Vector2(0, value) : new Vector2(value, 0);
    }

    public int StartCellViewIndex => _activeCellViewsStartIndex;
    public int EndCellViewIndex => _activeCellViewsEndIndex;

    /// <summary>
    /// Folds the repeated cells back onto the data; with no items the cell index is returned
    /// unchanged, which avoids a division by zero.
    /// </summary>
    public int StartDataIndex { get { int n = NumberOfCells; return n > 0 ? _activeCellViewsStartIndex % n : _activeCellViewsStartIndex; } }
    public int EndDataIndex { get { int n = NumberOfCells; return n > 0 ? _activeCellViewsEndIndex % n : _activeCellViewsEndIndex; } }

    /// <summary>Number of cells laid out (the data repeated when looping).</summary>
    public int CellCount => _cellViewSizeArray.Count;

    /// <summary>The visible cells, in cell-index order.</summary>
    public int ActiveCellCount => _activeCellViews.Count;
    public LazyLoadItem ActiveCell(int i) => _activeCellViews[i];
    public int RecycledCellCount => _recycledCellViews.Count;

    public float CellSize(int cellIndex) => _cellViewSizeArray[cellIndex];
    public float CellOffset(int cellIndex) => _cellViewOffsetArray[cellIndex];
    public int LoopFirstCellIndex => _loopFirstCellIndex;
    public int LoopLastCellIndex => _loopLastCellIndex;
    public float LoopFirstScrollPosition => _loopFirstScrollPosition;
    public float LoopLastScrollPosition => _loopLastScrollPosition;
    public float FirstPadderSize => _firstPadder.SceneObject.ActiveSelf ? (Vertical ? _firstPadder.PreferredHeight : _firstPadder.PreferredWidth) : 0;
    public float LastPadderSize => _lastPadder.SceneObject.ActiveSelf ? (Vertical ? _lastPadder.PreferredHeight : _lastPadder.PreferredWidth) : 0;

    /// <summary>
    /// Positions include leading padding, except that the start of cell 0 is 0 so that the padding
    /// is in view. With two items of 100, spacing 10 and padding 5, the offsets are 100 and 210, so
    /// cell 1 runs from 100 + 10 + 5 = 115 to 210 + 5 = 215.
    /// </summary>
    public float GetScrollPositionForCellViewIndex(int cellViewIndex, CellViewPositionEnum insertPosition)
    {
        int count = _cellViewOffsetArray.Count;
        if (NumberOfCells == 0 || count == 0) return 0;
        if (cellViewIndex <= 0 && insertPosition == CellViewPositionEnum.Before) return 0;
        if (cellViewIndex < 0) cellViewIndex = 0;
        if (cellViewIndex >= count) return _cellViewOffsetArray[Math.Max(count - 2, 0)]; // a one-item list has no second-to-last
        if (insertPosition == CellViewPositionEnum.Before)
            return _cellViewOffsetArray[cellViewIndex - 1] + spacing + LeadingPadding;
        return _cellViewOffsetArray[cellViewIndex] + LeadingPadding;
    }

    /// <summary>
    /// When looping, the answer lies in the second copy of the data.
    /// </summary>
    public float GetScrollPositionForDataIndex(int dataIndex, CellViewPositionEnum insertPosition) =>
        GetScrollPositionForCellViewIndex(_looping ? dataIndex + NumberOfCells : dataIndex, insertPosition);

    public int GetCellViewIndexAtPosition(float position) => _GetCellIndexAtPosition(position, 0, _cellViewOffsetArray.Count - 1);

    public LazyLoadItem? GetCellViewAtDataIndex(int dataIndex)
    {
        for (int i = 0; i < _activeCellViews.Count; i++)
            if (_activeCellViews[i].dataIndex == dataIndex) return _activeCellViews[i];
        return null;
    }

    /// <summary>
    /// Binary search for the first cell whose end is at or past the target. With ends 100 and 210
    /// and no padding, 100 finds cell 0 and 101 finds cell 1. A position past the end gives
    /// endIndex, and an empty list gives 0.
    /// </summary>
    private int _GetCellIndexAtPosition(float position, int startIndex, int endIndex)
    {
        float lead = LeadingPadding;
        // With leading padding the target moves on by a little over 1: for padding 5 and a first
        // end of 100, position 104 already selects cell 1.
        float target = position + (lead == 0 ? 0 : SearchEpsilon);
        while (startIndex < endIndex)
        {
            int mid = (startIndex + endIndex) / 2;
            if (_cellViewOffsetArray[mid] + lead >= target) endIndex = mid;
            else startIndex = mid + 1;
        }
        return startIndex;
    }

    // ---- clearing ----

    public void ClearAll()
    {
        ClearActive();
        ClearRecycled();
    }

    /// <summary>
    /// The stored range is left alone; _RefreshActive sees that no cell is active and fills the
    /// view again.
    /// </summary>
    public void ClearActive()
    {
        for (int i = 0; i < _activeCellViews.Count; i++) DestroyImmediate(_activeCellViews[i].SceneObject);
        _activeCellViews.Clear();
    }

    public void ClearRecycled()
    {
        for (int i = 0; i < _recycledCellViews.Count; i++) DestroyImmediate(_recycledCellViews[i].SceneObject);
        _recycledCellViews.Clear();
    }

    // ---- jumps and snapping ----

    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0, float cellOffset = 0, bool useSpacing = true,
        TweenType tweenType = TweenType.immediate, float tweenTime = 0, Action? jumpComplete = null,
        LoopJumpDirectionEnum loopJumpDirection = LoopJumpDirectionEnum.Closest)
    {
        int n = NumberOfCells;
        float cellPart = 0;
        if (cellOffset != 0)
        {
            float size = _delegate != null && n > 0 ? _delegate.GetItemsViewSize(this, Math.Clamp(dataIndex, 0, n - 1)) : 0;
            // Spacing widens the cell by one gap, or by two when it has neighbours on both sides.
            if (useSpacing)
            {
                size += spacing;
                if (dataIndex > 0 && dataIndex < n - 1) size += spacing;
            }
            cellPart = size * cellOffset;
        }
        // Aligning to the far edge of the view also takes in the trailing padding.
        if (scrollerOffset == 1f) cellPart += Vertical ? padding.Bottom : padding.Right;
        float offset = cellPart - ScrollRectSize * scrollerOffset;

        float target;
        if (!_looping)
        {
            target = Math.Clamp(GetScrollPositionForDataIndex(dataIndex, CellViewPositionEnum.Before) + offset - (useSpacing ? spacing : 0),
                0, MaxPosition);
        }
        else
        {
            // The same item in the group before the middle one, in the middle one and in the group
            // after it; the direction decides which to approach.
            int f = _loopFirstCellIndex;
            float set1 = offset + GetScrollPositionForCellViewIndex(dataIndex + f - n, CellViewPositionEnum.Before);
            float set2 = offset + GetScrollPositionForCellViewIndex(dataIndex + f, CellViewPositionEnum.Before);
            float set3 = offset + GetScrollPositionForCellViewIndex(dataIndex + f + n, CellViewPositionEnum.Before);
            target = loopJumpDirection switch
            {
                LoopJumpDirectionEnum.Closest => Closest(set1, set2, set3),
                LoopJumpDirectionEnum.Up or LoopJumpDirectionEnum.Down => Directed(dataIndex, scrollerOffset, loopJumpDirection, n, set1, set2, set3),
                _ => 0,
            };
            if (useSpacing) target -= spacing;
        }

        // Without a distance to cover no tween starts, but the callback still runs, which lets
        // Snap restore its state.
        if (target != _scrollPosition) StartTween(tweenType, tweenTime, _scrollPosition, target, jumpComplete);
        else jumpComplete?.Invoke();
    }

    /// <summary>
    /// On a tie the later candidate wins. From position 520 with candidates 200, 700 and 1200 the
    /// distances are 320, 180 and 680, so 700 is chosen.
    /// </summary>
    private float Closest(float set1, float set2, float set3)
    {
        float d1 = MathF.Abs(_scrollPosition - set1), d2 = MathF.Abs(_scrollPosition - set2), d3 = MathF.Abs(_scrollPosition - set3);
        if (d1 < d2) return d1 < d3 ? set1 : set3;
        return d2 < d3 ? set2 : set3;
    }

    private float Directed(int dataIndex, float scrollerOffset, LoopJumpDirectionEnum dir, int n, float set1, float set2, float set3)
    {
        // A position equal to a cell's end still counts as that cell, so the small addition steps
        // over an exact boundary.
        int current = GetCellViewIndexAtPosition(_scrollPosition + ScrollRectSize * scrollerOffset + 0.0001f);
        int group, next;
        if (current < n) { group = 1; next = dataIndex; }
        else if (current < 2 * n) { group = 2; next = dataIndex + n; }
        else { group = 3; next = dataIndex + 2 * n; }
        float own = group == 1 ? set1 : group == 2 ? set2 : set3;
        if (dir == LoopJumpDirectionEnum.Down)
        {
            // The item's copy in the current group will do if it lies further down; otherwise the
            // next group's copy is taken, and group 3 goes round to set1.
            if (next > current) return own;
            // The same item in the last group has no later copy, so the target is extended by a
            // whole group length.
            if (next == current && group == 3) return set3 + _singleLoopGroupSize;
            return group == 1 ? set2 : group == 2 ? set3 : set1;
        }
        // Mirrors the downward case: an earlier copy in the same group, else the previous group's,
        // with group 1 going round to set3.
        if (next < current) return own;
        if (current == dataIndex && group == 1) return set1 - _singleLoopGroupSize;
        return group == 1 ? set3 : group == 2 ? set1 : set2;
    }

    public void Snap()
    {
        int n = NumberOfCells;
        if (n == 0) return;
        // Set before anything moves, because ScrollRectScrolled would otherwise start another snap
        // from the movement this one causes.
        _snapJumping = true;
        LinearVelocity = 0;
        // Saved here and put back by SnapJumpComplete, so inertia does not act during the jump.
        _snapInertia = _scrollRect.Inertia;
        _scrollRect.Inertia = false;
        // The watch line is a share of the view: position 240, view 300 and offset 0.5 give 390,
        // which falls in cell 3 when cells are 100 long.
        float watch = _scrollPosition + ScrollRectSize * Math.Clamp(snapWatchOffset, 0, 1);
        _snapCellViewIndex = GetCellViewIndexAtPosition(watch);
        _snapDataIndex = _snapCellViewIndex % n;
        JumpToDataIndex(_snapDataIndex, snapJumpToOffset, snapCellCenterOffset, snapUseCellSpacing, snapTweenType, snapTweenTime,
            _snapComplete, LoopJumpDirectionEnum.Closest);
    }

    private void SnapJumpComplete()
    {
        // State is restored before the event, so a handler may start a new snap. The cell passed
        // is null when the item is not among the active cells.
        _snapJumping = false;
        _scrollRect.Inertia = _snapInertia;
        scrollerSnapped?.Invoke(this, _snapCellViewIndex, _snapDataIndex, GetCellViewAtDataIndex(_snapDataIndex));
    }

    private void StartTween(TweenType type, float time, float start, float end, Action? complete)
    {
        // In these cases the iterator skips its timed loop and does not yield, so draining it
        // finishes the jump before this method returns.
        if (type == TweenType.immediate || time == 0 || !IsActiveAndEnabled)
        {
            var run = TweenPosition(type, time, start, end, complete);
            while (run.MoveNext()) { }
            return;
        }
        StartRoutine(TweenPosition(type, time, start, end, complete));
    }

    private IEnumerator TweenPosition(TweenType tweenType, float time, float start, float end, Action? complete)
    {
        if (!(tweenType == TweenType.immediate || time == 0) && IsActiveAndEnabled)
        {
            _scrollRect.Velocity = Vector2.Zero;
            IsTweening = true;
            scrollerTweeningChanged?.Invoke(this, true);
            // Despite its name this counts elapsed time upwards, from 0 to time.
            _tweenTimeLeft = 0;
            while (_tweenTimeLeft < time)
            {
                ScrollPosition = LazyLoadEasing.Evaluate(tweenType, start, end, _tweenTimeLeft / time);
                // Unscaled time keeps the tween running while the time scale is 0.
                _tweenTimeLeft += Time.UnscaledDeltaTime;
                yield return null;
            }
        }
        // The loop ends before a progress of 1 is evaluated, so the exact end is assigned here. An
        // immediate jump comes straight to this step.
        ScrollPosition = end;
        _RefreshActive();
        // The callback runs while IsTweening is still true.
        complete?.Invoke();
        IsTweening = false;
        scrollerTweeningChanged?.Invoke(this, false);
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (_updateSpacing)
        {
            // Must precede ReloadData, since _Resize reads the spacing from the layout group.
            // Passing the normalized position keeps the relative place in the list.
            _layoutGroup.Spacing = spacing;
            _updateSpacing = false;
            ReloadData(NormalizedScrollPosition);
            _reloadData = false;
        }
        else if (_reloadData) ReloadData(0);

        float viewSize = ScrollRectSize;
        // Catches loop being changed through its field, and a resized view while looping, where
        // the number of copies and the wrap limits depend on the view length.
        if (loop != _lastLoop || (loop && viewSize != _lastScrollRectSize))
        {
            _Resize(true);
            _lastLoop = loop;
            _lastScrollRectSize = viewSize;
        }
        if (_lastScrollbarVisibility != scrollbarVisibility)
        {
            ScrollbarVisibility = scrollbarVisibility;
            _lastScrollbarVisibility = scrollbarVisibility;
        }
        bool scrolling = LinearVelocity != 0;
        if (scrolling != IsScrolling)
        {
            IsScrolling = scrolling;
            scrollerScrollingChanged?.Invoke(this, scrolling);
        }
    }

    private void ScrollRectScrolled(Vector2 value)
    {
        float n = Vertical ? 1f - value.Y : value.X;
        // Five cells of 100 in a view of 300 show the exception below: asking for 350 is clamped
        // to the view's end, which reports back 200, and the 150 difference makes 200 the
        // position.
        float derived = Math.Clamp(n * ScrollSize, 0, MaxPosition);
        // a move of our own keeps its exact value unless the view could not go there (past the end)
        if (!_ownMove || MathF.Abs(derived - _scrollPosition) > 0.5f) _scrollPosition = derived;
        scrollerScrolled?.Invoke(this, value, _scrollPosition);
        if (snapping && !_snapJumping)
        {
            float v = MathF.Abs(LinearVelocity);
            // Waits until a moving list has slowed to the threshold; a list at rest does not snap.
            if (v != 0 && v <= snapVelocityThreshold)
            {
                float norm = NormalizedScrollPosition;
                // A list without looping is left alone at either end.
                if (loop || (norm > 0 && norm < 1)) Snap();
            }
        }
        _RefreshActive();
    }

    // ---- layout of the cells ----

    private void _Resize(bool keepPosition)
    {
        Initialize();
        float original = _scrollPosition;
        _cellViewSizeArray.Clear();
        // The spacing in force, which may differ from the field until Update applies a change.
        float layoutSpacing = _layoutGroup.Spacing;
        float total = 0;
        _singleLoopGroupSize = 0;
        int n = NumberOfCells;
        for (int i = 0; i < n; i++)
        {
            float size = _delegate!.GetItemsViewSize(this, i) + (i > 0 ? layoutSpacing : 0);
            _cellViewSizeArray.Add(size);
            total += size;
            _singleLoopGroupSize += size;
        }

        float viewSize = ScrollRectSize;
        _looping = loop && n > 0 && total > 0; // nothing to repeat otherwise
        if (_looping)
        {
            if (total < viewSize)
            {
                // Short data is repeated until the view is covered on both sides. For a total of
                // 100 and a view of 300, k is ceil(3 * 0.5) = 2: four copies are added here and
                // two below, making seven groups with the middle one starting at cell 3n.
                int k = (int)MathF.Ceiling(MathF.Ceiling(viewSize / total) * 0.5f);
                Duplicate(2 * k, n, layoutSpacing);
                _loopFirstCellIndex = n * (k + 1);
            }
            else _loopFirstCellIndex = n;
            _loopLastCellIndex = _loopFirstCellIndex + n - 1;
            // Adds one group on each side of the middle one, so there are cells to show until the
            // position wraps.
            Duplicate(2, n, layoutSpacing);
        }
        else _loopFirstCellIndex = _loopLastCellIndex = 0;

        _cellViewOffsetArray.Clear();
        float offset = 0;
        for (int i = 0; i < _cellViewSizeArray.Count; i++)
        {
            offset += _cellViewSizeArray[i];
            _cellViewOffsetArray.Add(offset);
        }

        float pad = Vertical ? padding.Top + padding.Bottom : padding.Left + padding.Right;
        _contentSize = (_cellViewOffsetArray.Count > 0 ? _cellViewOffsetArray.Last() : 0) + pad;
        var sd = _container.SizeDelta;
        _container.SizeDelta = Vertical ? new Vector2(sd.X, _contentSize) : new Vector2(_contentSize, sd.Y);
        if (_layoutGroup.Padding != padding) _layoutGroup.Padding = padding;

        if (_looping)
        {
            // With five items of 100, a view of 300 and no spacing or padding, these are 500, 700,
            // 200 and 1000. They need the finished offsets, so they follow the offset loop.
            _loopFirstScrollPosition = GetScrollPositionForCellViewIndex(_loopFirstCellIndex, CellViewPositionEnum.Before) + spacing * 0.5f;
            _loopLastScrollPosition = GetScrollPositionForCellViewIndex(_loopLastCellIndex, CellViewPositionEnum.After) - viewSize + spacing * 0.5f;
            _loopFirstJumpTrigger = _loopFirstScrollPosition - viewSize;
            _loopLastJumpTrigger = _loopLastScrollPosition + viewSize;
        }
        else _loopFirstScrollPosition = _loopLastScrollPosition = _loopFirstJumpTrigger = _loopLastJumpTrigger = 0;

        _ResetVisibleCellViews();

        float position = keepPosition ? original : _looping ? _loopFirstScrollPosition : 0;
        // NaN equals no value, so the setter cannot return early for an unchanged position.
        _scrollPosition = float.NaN; // always push the position to the scroll view after a resize
        ScrollPosition = position;
        // The setter ignores NaN, so a NaN position carried over would leave the marker in place.
        if (float.IsNaN(_scrollPosition)) _scrollPosition = 0;
        ScrollbarVisibility = scrollbarVisibility;
    }

    private void Duplicate(int copies, int n, float layoutSpacing)
    {
        // Reads the first n entries while appending. The first item of a copy gains the spacing
        // that cell 0 lacks: 100 and 110 with spacing 10 are repeated as 110 and 110.
        for (int c = 0; c < copies; c++)
            for (int i = 0; i < n; i++)
                _cellViewSizeArray.Add(_cellViewSizeArray[i] + (i == 0 ? layoutSpacing : 0));
    }

    private void CalculateCurrentActiveCellRange(out int startIndex, out int endIndex)
    {
        startIndex = GetCellViewIndexAtPosition(_scrollPosition);
        endIndex = GetCellViewIndexAtPosition(_scrollPosition + ScrollRectSize);
    }

    private void _RefreshActive()
    {
        if (_looping)
        {
            if (_scrollPosition < _loopFirstJumpTrigger)
            {
                // The velocity is put back after the wrap so that a fling carries on across the
                // seam.
                var v = _scrollRect.Velocity;
                ScrollPosition = _loopLastScrollPosition - (_loopFirstJumpTrigger - _scrollPosition) + spacing;
                _scrollRect.Velocity = v;
            }
            else if (_scrollPosition > _loopLastJumpTrigger)
            {
                var v = _scrollRect.Velocity;
                ScrollPosition = _scrollPosition - _loopLastJumpTrigger + _loopFirstScrollPosition - spacing;
                _scrollRect.Velocity = v;
            }
        }
        CalculateCurrentActiveCellRange(out int start, out int end);
        // An unchanged range needs no work, unless the active cells were cleared and must be made
        // again.
        if (start == _activeCellViewsStartIndex && end == _activeCellViewsEndIndex && _activeCellViews.Count > 0) return;
        _ResetVisibleCellViews();
    }

    private void _ResetVisibleCellViews()
    {
        CalculateCurrentActiveCellRange(out int start, out int end);
        _remainingIndices.Clear();
        int i = 0;
        while (i < _activeCellViews.Count)
        {
            var cell = _activeCellViews[i];
            // Recycling removes the cell from this list and shifts the next one into slot i, so i
            // advances just for cells that stay.
            if (cell.cellIndex < start || cell.cellIndex > end) _RecycleCell(cell);
            else
            {
                _remainingIndices.Add(cell.cellIndex);
                i++;
            }
        }
        if (_remainingIndices.Count == 0)
        {
            for (i = start; i <= end; i++) _AddCellView(i, ListPositionEnum.Last);
        }
        else if (end >= start)
        {
            // New cells go on both sides of those kept. For a range of 2 to 6 with 4 and 5 kept, 3
            // and then 2 go to the front and 6 to the end; counting down on the front side keeps
            // the order ascending.
            int first = _remainingIndices.First(), last = _remainingIndices.Last();
            for (i = end; i >= start; i--)
                if (i < first) _AddCellView(i, ListPositionEnum.First);
            for (i = start; i <= end; i++)
                if (i > last) _AddCellView(i, ListPositionEnum.Last);
        }
        // Stored before the padders are set, because _SetPadders reads both.
        _activeCellViewsStartIndex = start;
        _activeCellViewsEndIndex = end;
        _SetPadders();
    }

    private void RecycleAllCells()
    {
        while (_activeCellViews.Count > 0) _RecycleCell(_activeCellViews[0]);
        _activeCellViewsStartIndex = 0;
        _activeCellViewsEndIndex = 0;
    }

    private void _RecycleCell(LazyLoadItem cell)
    {
        // Raised while the cell still has its indices, so handlers can tell which item is leaving;
        // cellViewVisibilityChanged follows once they are 0 and active is false.
        cellViewWillRecycle?.Invoke(cell);
        _activeCellViews.Remove(cell);
        _recycledCellViews.Add(cell);
        cell.Transform.SetParent(_recycledCellViewContainer.Transform, false);
        cell.dataIndex = 0;
        cell.cellIndex = 0;
        cell.active = false;
        cellViewVisibilityChanged?.Invoke(cell);
    }

    private void _AddCellView(int cellIndex, ListPositionEnum listPosition)
    {
        int n = NumberOfCells;
        // An empty list still yields the range 0 to 0, which ends here without calling the
        // factory.
        if (n == 0 || cellIndex < 0 || cellIndex >= _cellViewSizeArray.Count) return;
        int dataIndex = cellIndex % n;
        var cell = _delegate!.ItemFactory(this, dataIndex, cellIndex);
        // Set after the factory returns, so ItemFactory must use its arguments rather than the
        // cell's own indices.
        cell.cellIndex = cellIndex;
        cell.dataIndex = dataIndex;
        cell.active = true;
        var t = cell.Transform;
        t.SetParent(_container.Transform, false);
        t.LocalScale = Vector3.One;
        LayoutRect.Of(cell.SceneObject);
        var element = cell.GetComponent<LayoutElement>() ?? cell.SceneObject.AddComponent<LayoutElement>();
        // Takes off the spacing stored with the size, as the layout group adds its own between
        // children.
        float size = _cellViewSizeArray[cellIndex] - (cellIndex > 0 ? _layoutGroup.Spacing : 0);
        if (Vertical) element.PreferredHeight = size;
        else element.PreferredWidth = size;
        if (listPosition == ListPositionEnum.Last)
        {
            _activeCellViews.Add(cell);
            // The child count already includes this cell, so count - 2 is the slot just before the
            // last padder: with five children that is index 3.
            t.SetSiblingIndex(_container.Transform.ChildCount - 2);
        }
        else
        {
            _activeCellViews.AddStart(cell);
            // Index 0 belongs to the first padder.
            t.SetSiblingIndex(1);
        }
        // The indices and size are in place by now, so handlers and RenderUI can use them.
        cellViewVisibilityChanged?.Invoke(cell);
        cell.RenderUI();
    }

    private void _SetPadders()
    {
        if (NumberOfCells == 0 || _cellViewOffsetArray.Count == 0) return;
        int start = _activeCellViewsStartIndex, end = _activeCellViewsEndIndex;
        // The length up to the first visible cell's own spacing. With items of 100 and spacing 10,
        // the offsets are 100, 210, 320, 430 and 540; for cells 2 to 3, first is 320 - 110 = 210
        // and last is 540 - 430 = 110.
        float first = _cellViewOffsetArray[start] - _cellViewSizeArray[start];
        float last = _cellViewOffsetArray.Last() - _cellViewOffsetArray[end];
        SetPadder(_firstPadder, first);
        SetPadder(_lastPadder, last);
    }

    private void SetPadder(LayoutElement padder, float size)
    {
        if (Vertical) padder.PreferredHeight = size;
        else padder.PreferredWidth = size;
        // A padder without length is switched off, and FirstPadderSize and LastPadderSize then
        // report 0.
        bool on = size > 0;
        if (padder.SceneObject.ActiveSelf != on) padder.SceneObject.SetActive(on);
    }
}
