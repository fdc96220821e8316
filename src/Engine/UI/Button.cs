using Engine.Mathematics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A clickable element: while <see cref="Interactable"/> (and no canvas group above says otherwise), a click
/// raises <see cref="OnClick"/>. Its graphic (<see cref="TargetGraphic"/>, else the element's own) is tinted by
/// the state (normal, hovered, pressed, disabled) and shrinks by <see cref="PressedScale"/> while pressed.
/// </summary>
public sealed class Button : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _interactable = true;
    [NonSerialized] private bool _pressed, _hovered;
    [NonSerialized] private Graphic? _lastTinted;

    /// <summary>Raised on each click; listeners added by code are called in order.</summary>
    [NonSerialized] public UiEvent OnClick = new();

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>Scale of the button while it is held down.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            ApplyState();
        }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Takes clicks: interactable, enabled, and under no canvas group that is not.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && LayoutRect.GroupsInteractable;

    protected internal override void OnCloned(Component original) => OnClick = new UiEvent();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ApplyState();
    }

    protected internal override void OnDisable()
    {
        _pressed = _hovered = false;
        ApplyState();
        base.OnDisable();
    }

    /// <summary>Raises the click as if the pointer had clicked (nothing when not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        _pressed = true;
        ApplyState();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        ApplyState();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        ApplyState();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        ApplyState();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0) return;
        Click();
    }

    private void ApplyState()
    {
        if (_destroyed || SceneObject._destroyed) return;
        var g = TargetGraphic ?? SceneObject.GetComponent<Graphic>();
        if (_lastTinted != null && _lastTinted != g) _lastTinted._stateTint = Color.White;
        _lastTinted = g;
        bool usable = _interactable && IsActiveAndEnabled;
        var tint = !usable ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
        if (g != null && g._stateTint != tint) { g._stateTint = tint; Canvas.MarkChanged(); }
        float scale = usable && _pressed ? PressedScale : 1;
        var rect = LayoutRect;
        if (rect._feedbackScale != scale) { rect._feedbackScale = scale; Canvas.MarkChanged(); }
    }
}
