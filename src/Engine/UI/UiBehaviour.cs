using Engine.Objects;

namespace Engine.UI;

/// <summary>Base of the UI canvas's components: each lives on an object with a <see cref="LayoutRect"/> (added when missing).</summary>
public abstract class UiBehaviour : Component
{
    [NonSerialized] private LayoutRect? _rect;

    /// <summary>The element's layout rectangle.</summary>
    public LayoutRect LayoutRect
    {
        get
        {
            if (_rect == null || _rect._destroyed) _rect = LayoutRect.Of(SceneObject);
            return _rect;
        }
    }

    protected internal override void Awake()
    {
        Attach(LayoutRect);
        Canvas.MarkChanged();
    }

    protected internal override void OnEnable() => Canvas.MarkChanged();

    protected internal override void OnDisable() => Canvas.MarkChanged();

    protected internal override void OnDestroy()
    {
        if (_rect != null) Detach(_rect);
        Canvas.MarkChanged();
    }

    /// <summary>Registers this component with its rectangle (graphics, groups, layouts keep a slot there).</summary>
    private protected virtual void Attach(LayoutRect rect) { }

    private protected virtual void Detach(LayoutRect rect) { }
}
