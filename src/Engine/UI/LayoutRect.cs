using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.PlayerInput;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a UI element: where it sits inside its parent's rectangle. Canvas units, origin at the
/// top-left, y down. Anchors are fractions of the parent's rectangle ((0, 0) top-left, (1, 1) bottom-right); with
/// both anchors equal the element has the size <see cref="SizeDelta"/>, otherwise it stretches between them and
/// <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/> moves the pivot away from
/// its reference point between the anchors. The transform's local scale scales the element and its children about
/// the pivot; its Z rotation turns the element's image.
/// </summary>
public sealed class LayoutRect : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100, 100);
    [NonSerialized] internal Rect _rect;
    [NonSerialized] internal Rect _screenRect;
    [NonSerialized] internal Rect _screenClip;
    [NonSerialized] internal bool _laidOut;
    [NonSerialized] internal Graphic? _graphic;
    [NonSerialized] internal CanvasGroup? _group;
    [NonSerialized] internal StackLayout? _layout;
    [NonSerialized] internal LayoutElement? _element;
    [NonSerialized] internal RectMask? _mask;
    [NonSerialized] internal Canvas? _canvas;
    [NonSerialized] internal float _feedbackScale = 1;
    [NonSerialized] internal Rect _childClip;
    [NonSerialized] internal Vector2 _s = Vector2.One, _o;
    [NonSerialized] internal float _scale = 1, _alpha = 1, _rotation;
    [NonSerialized] internal bool _blocks = true, _interactable = true;
    [NonSerialized] internal int _id = Interlocked.Increment(ref _nextId);
    private static int _nextId;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Canvas.MarkChanged(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Canvas.MarkChanged(); } } }

    /// <summary>The point of the rectangle that the position and scale refer to, as fractions of its size.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Canvas.MarkChanged(); } } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Canvas.MarkChanged(); } } }

    /// <summary>The size added to the distance between the anchors (the size itself when they are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Canvas.MarkChanged(); } } }

    /// <summary>Offset of the top-left corner from the anchor-min reference point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Canvas.MarkChanged();
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchor-max reference point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Canvas.MarkChanged();
        }
    }

    /// <summary>The rectangle as of the last layout, in canvas units relative to the canvas (before ancestors' scale).</summary>
    public Rect Rect { get { Canvas.RefreshLayout(); return _rect; } }

    /// <summary>The rectangle as drawn and hit, in screen pixels (<see cref="Input.MousePosition"/>'s space).</summary>
    public Rect ScreenRect { get { Canvas.RefreshLayout(); return _screenRect; } }

    /// <summary>Stretches over the whole parent: anchors at the corners, centred pivot, no offsets.</summary>
    public void SetStretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Canvas.MarkChanged();
    }

    /// <summary>Anchors and pivot at the parent's centre, keeping the size.</summary>
    public void SetCenter()
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
        _anchoredPosition = Vector2.Zero;
        Canvas.MarkChanged();
    }

    /// <summary>Sets the anchors, pivot, position and size at once.</summary>
    public LayoutRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Canvas.MarkChanged();
        return this;
    }

    /// <summary>The part of the screen the element is drawn and hit in (its masks' intersection), screen pixels.</summary>
    public Rect ScreenClip { get { Canvas.RefreshLayout(); return _screenClip; } }

    /// <summary>The opacity from the canvas groups above and on this element, as of the last layout.</summary>
    public float InheritedAlpha { get { Canvas.RefreshLayout(); return _alpha; } }

    /// <summary>False when a canvas group on or above this element is not interactable.</summary>
    public bool GroupsInteractable { get { Canvas.RefreshLayout(); return _interactable; } }

    /// <summary>Whether the element is on an enabled canvas and was laid out.</summary>
    public bool IsOnCanvas { get { Canvas.RefreshLayout(); return _laidOut && !_destroyed && SceneObject.ActiveInHierarchy; } }

    /// <summary>Whether <paramref name="screenPoint"/> is inside the drawn rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The layout rectangle of the object, added when it has none.</summary>
    public static LayoutRect Of(SceneObject obj) => obj.GetComponent<LayoutRect>() ?? obj.AddComponent<LayoutRect>();

    protected internal override void Awake() => Canvas.MarkChanged();

    protected internal override void OnDestroy() => Canvas.MarkChanged();

    /// <summary>Places this rectangle in <paramref name="parent"/> by its anchors.</summary>
    internal Rect Place(Rect parent)
    {
        float ax0 = parent.X + _anchorMin.X * parent.Width, ax1 = parent.X + _anchorMax.X * parent.Width;
        float ay0 = parent.Y + _anchorMin.Y * parent.Height, ay1 = parent.Y + _anchorMax.Y * parent.Height;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float x = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X - w * _pivot.X;
        float y = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y - h * _pivot.Y;
        return new Rect(x, y, MathF.Max(0, w), MathF.Max(0, h));
    }

    /// <summary>Makes the element exactly <paramref name="r"/> inside <paramref name="parent"/> (used by layout groups), keeping the anchors' reference.</summary>
    internal void PlaceAt(Rect parent, Rect r)
    {
        float ax0 = parent.X + _anchorMin.X * parent.Width, ax1 = parent.X + _anchorMax.X * parent.Width;
        float ay0 = parent.Y + _anchorMin.Y * parent.Height, ay1 = parent.Y + _anchorMax.Y * parent.Height;
        _sizeDelta = new Vector2(r.Width - (ax1 - ax0), r.Height - (ay1 - ay0));
        _anchoredPosition = new Vector2(
            r.X + r.Width * _pivot.X - (ax0 + (ax1 - ax0) * _pivot.X),
            r.Y + r.Height * _pivot.Y - (ay0 + (ay1 - ay0) * _pivot.Y));
    }
}
