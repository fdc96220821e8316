/*
 * Holds a value and a handle size, both kept within 0 to 1, and turns them into the handle's
 * anchors whenever either changes. A drag is converted from screen pixels to a value relative to
 * where it began, and goes through Value, which notifies listeners. SetValueWithoutNotify moves
 * the handle silently, for an owner that mirrors its own state here.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A bar with a handle: <see cref="Size"/> is the handle's share of the bar and <see cref="Value"/> its place
/// (vertical: 1 at the top; horizontal: 0 at the left). Dragging the handle changes the value.
/// </summary>
public sealed class Scrollbar : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _value, _size = 0.2f;
    [NonSerialized] public UiEvent<float> OnValueChanged = new();
    [NonSerialized] private float _dragStartValue;
    [NonSerialized] private Vector2 _dragStart;

    public LayoutRect? Handle { get; set; }
    public bool Vertical { get; set; } = true;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0, 1);
            // An unchanged value stops here, which also ends loops between listeners that set each
            // other.
            if (_value == v) return;
            _value = v;
            PlaceHandle();
            OnValueChanged.Invoke(v);
        }
    }

    public float Size { get => _size; set { float v = Math.Clamp(value, 0, 1); if (_size != v) { _size = v; PlaceHandle(); } } }

    public void SetValueWithoutNotify(float value)
    {
        float v = Math.Clamp(value, 0, 1);
        if (_value == v) return;
        _value = v;
        PlaceHandle();
    }

    protected internal override void OnCloned(Component original) => OnValueChanged = new UiEvent<float>();

    protected internal override void Start() => PlaceHandle();

    private void PlaceHandle()
    {
        if (Handle == null) return;
        float free = 1 - _size;
        if (Vertical)
        {
            // Anchors count from the top, so the value is flipped: value 0.75 and size 0.2 give
            // top 0.25 * 0.8 = 0.2, and the handle spans 0.2 to 0.4.
            float top = (1 - _value) * free;
            Handle.Set(new Vector2(0, top), new Vector2(1, top + _size), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }
        else
        {
            float left = _value * free;
            Handle.Set(new Vector2(left, 0), new Vector2(left + _size, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragStart = e.Position;
        _dragStartValue = _value;
    }

    public void OnDrag(PointerEvent e)
    {
        var r = LayoutRect.ScreenRect;
        // The handle's free travel in pixels: a 500 pixel bar with size 0.2 leaves 400, so
        // dragging 100 up adds 0.25. A handle filling the bar has no travel and would divide by
        // zero.
        float track = (Vertical ? r.Height : r.Width) * (1 - _size);
        if (track <= 0) return;
        var d = e.Position - _dragStart;
        Value = Vertical ? _dragStartValue - d.Y / track : _dragStartValue + d.X / track;
    }

    public void OnEndDrag(PointerEvent e) { }
}
