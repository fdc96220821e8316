/*
 * Keeps no scroll offset of its own: the position is read from where the content's rectangle lies
 * relative to the view's, and written by shifting the content's anchored position. Drag, wheel,
 * normalised setters and scrollbar listeners all go through the ScrollPosition setter. LateUpdate
 * then either measures velocity, while a drag runs, or applies spring and inertia. Report compares
 * the normalised position with the last one sent and, on a change, updates the bars and raises the
 * event. Start connects the scrollbars, so they have to be assigned before it runs for their own
 * changes to move the content.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> by dragging and the wheel, with inertia that
/// decelerates after a fling and an elastic or clamped end. Positions are canvas units; the normalised position
/// is 0 at the left and 1 at the right horizontally, 1 at the top and 0 at the bottom vertically.
/// <see cref="OnValueChanged"/> is raised with the normalised position whenever the content moved.
/// </summary>
public sealed class ScrollView : UiBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonSerialized] public UiEvent<Vector2> OnValueChanged = new();

    [NonSerialized] private bool _dragging;
    /// <summary>
    /// _pointerStart is in screen pixels; the other three are in canvas units, as scroll positions
    /// or units per second.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart, _contentStart, _prevPosition, _velocity;
    /// <summary>
    /// False from the start of a drag until LateUpdate has stored a position, so that the first
    /// velocity sample never spans a time before the drag.
    /// </summary>
    [NonSerialized] private bool _hasPrev;
    /// <summary>
    /// NaN equals nothing, so the first Report raises the event even when the content sits at its
    /// start.
    /// </summary>
    [NonSerialized] private Vector2 _lastReported = new(float.NaN);

    public LayoutRect? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public LayoutRect? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds-ish stiffness of the spring back from past an end (smaller is faster).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>Canvas units per second the content is moving at.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>
    /// The clone starts with an empty listener list, so its movement does not call the original's
    /// listeners.
    /// </summary>
    protected internal override void OnCloned(Component original) => OnValueChanged = new UiEvent<Vector2>();

    private LayoutRect View => Viewport ?? LayoutRect;

    /// <summary>How far the content can move: content size minus view size, never below zero.</summary>
    public Vector2 ScrollableSize
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.Rect;
            var v = View.Rect;
            return new Vector2(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
        }
    }

    /// <summary>How far the content has moved from its start (left, top), canvas units.</summary>
    public Vector2 ScrollPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.Rect;
            var v = View.Rect;
            return new Vector2(v.X - c.X, v.Y - c.Y);
        }
        // Applies the difference to the present position, dropping the part along a disabled axis.
        // It neither clamps nor raises OnValueChanged; a direct assignment is reported by the next
        // LateUpdate.
        set
        {
            if (Content == null) return;
            var delta = value - ScrollPosition;
            if (!Horizontal) delta.X = 0;
            if (!Vertical) delta.Y = 0;
            if (delta == Vector2.Zero) return;
            Content.AnchoredPosition -= delta;
            UpdateBars();
        }
    }

    public float HorizontalNormalizedPosition
    {
        get { var s = ScrollableSize.X; return s <= 0 ? 0 : ScrollPosition.X / s; }
        set { var s = ScrollableSize.X; ScrollPosition = new Vector2(s * value, ScrollPosition.Y); Report(); }
    }

    public float VerticalNormalizedPosition
    {
        // Flipped because ScrollPosition grows downwards: with 800 units to scroll, position 200
        // gives 1 - 200/800 = 0.75. Content that fits counts as being at the top, which also
        // avoids dividing by zero.
        get { var s = ScrollableSize.Y; return s <= 0 ? 1 : 1 - ScrollPosition.Y / s; }
        set { var s = ScrollableSize.Y; ScrollPosition = new Vector2(ScrollPosition.X, s * (1 - value)); Report(); }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnPointerDown(PointerEvent e) => _velocity = Vector2.Zero;

    /// <summary>
    /// Records the pointer and content positions that OnDrag measures from. Other buttons leave
    /// _dragging false, so their OnDrag calls do nothing.
    /// </summary>
    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null || e.Button != 0) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = e.Position;
        _contentStart = ScrollPosition;
        _hasPrev = false;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        float scale = MathF.Max(1e-4f, Content._scale);
        // Computed from the drag's start rather than the last event, so limits applied to one
        // event do not build up. Pixels become canvas units through the scale: at scale 2, moving
        // 40 pixels up scrolls 20 units further down.
        var target = _contentStart - (e.Position - _pointerStart) / scale;
        if (MovementType == ScrollMovement.Clamped) target = Clamp(target);
        else if (MovementType == ScrollMovement.Elastic) target = RubberBand(target);
        ScrollPosition = target;
        Report();
    }

    /// <summary>
    /// Leaves _velocity as LateUpdate last smoothed it; that is what the content coasts with.
    /// </summary>
    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        StopMovement();
        // A step away from the user is positive and must lower the position, hence the minus: one
        // step moves 60 units towards the top by default.
        var delta = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        // A view that scrolls only sideways takes the wheel for its horizontal axis.
        if (!Vertical && Horizontal) delta = new Vector2(delta.Y, 0);
        ScrollPosition = Clamp(ScrollPosition + delta);
        Report();
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        // Unscaled time keeps the scrolling independent of the game's time scale.
        float dt = Time.UnscaledDeltaTime;
        var pos = ScrollPosition;
        if (!_dragging && dt > 0)
        {
            var clamped = Clamp(pos);
            var offset = pos - clamped;
            var next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // Past an end the spring replaces inertia on that axis. Its share k depends on dt,
                // which keeps the return similar at different frame rates: dt 0.016 and elasticity
                // 0.1 give 1 - e^-0.4, about 0.33 of the overshoot per frame. Within half a unit
                // it snaps to the end, as the decay alone would only approach it.
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    // spring back towards the end
                    float k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 2.5f);
                    p -= o * k;
                    if (MathF.Abs(p - (axis == 0 ? clamped.X : clamped.Y)) < 0.5f) p = axis == 0 ? clamped.X : clamped.Y;
                    v = 0;
                }
                else if (Inertia && v != 0)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Exponential decay never reaches zero, so below one unit per second the
                    // coasting is ended.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { next.X = p; _velocity.X = v; } else { next.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) next = Clamp(next);
            if (next != pos)
            {
                ScrollPosition = next;
                // Read back because the setter ignores disabled axes, so the content may not be at
                // next.
                pos = ScrollPosition;
            }
        }
        if (_dragging && dt > 0)
        {
            if (_hasPrev)
            {
                var v = (pos - _prevPosition) / dt;
                // Blends a tenfold dt share of the newest speed into the old one (0.16 at dt
                // 0.016), so a single uneven frame does not decide the fling.
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
            }
        }
        _prevPosition = pos;
        _hasPrev = true;
        Report();
    }

    private Vector2 Clamp(Vector2 p)
    {
        if (MovementType == ScrollMovement.Unrestricted) return p;
        var s = ScrollableSize;
        return new Vector2(Math.Clamp(p.X, 0, s.X), Math.Clamp(p.Y, 0, s.Y));
    }

    /// <summary>
    /// Lets the overshoot grow ever more slowly and stay below one view size: 100 units past the
    /// end of a 400 unit view become (1 - 1/1.1375) * 400, about 48. Inside the range the overshoot
    /// is zero and the point is unchanged.
    /// </summary>
    private Vector2 RubberBand(Vector2 p)
    {
        var c = Clamp(p);
        var v = View.Rect;
        static float Band(float over, float size) => (1 - 1 / (MathF.Abs(over) * 0.55f / MathF.Max(1, size) + 1)) * size * MathF.Sign(over);
        return new Vector2(c.X + Band(p.X - c.X, v.Width), c.Y + Band(p.Y - c.Y, v.Height));
    }

    private void Report()
    {
        var n = NormalizedPosition;
        if (n == _lastReported) return;
        // Stored before the listeners run, so one that causes another Report at the same position
        // does not raise the event again.
        _lastReported = n;
        UpdateBars();
        OnValueChanged.Invoke(n);
    }

    private void UpdateBars()
    {
        if (Content == null) return;
        var c = Content.Rect;
        var v = View.Rect;
        if (VerticalScrollbar is { } vb)
        {
            vb.Size = c.Height > 0 ? Math.Clamp(v.Height / c.Height, 0.05f, 1) : 1;
            // Set without notifying, otherwise the listener from Start would move the content
            // again. The clamp holds the handle on its track during an elastic overshoot.
            vb.SetValueWithoutNotify(Math.Clamp(VerticalNormalizedPosition, 0, 1));
        }
        if (HorizontalScrollbar is { } hb)
        {
            hb.Size = c.Width > 0 ? Math.Clamp(v.Width / c.Width, 0.05f, 1) : 1;
            hb.SetValueWithoutNotify(Math.Clamp(HorizontalNormalizedPosition, 0, 1));
        }
    }

    protected internal override void Start()
    {
        if (VerticalScrollbar != null) VerticalScrollbar.OnValueChanged.AddListener(v => { if (!_dragging) VerticalNormalizedPosition = v; });
        if (HorizontalScrollbar != null) HorizontalScrollbar.OnValueChanged.AddListener(v => { if (!_dragging) HorizontalNormalizedPosition = v; });
        UpdateBars();
    }
}
