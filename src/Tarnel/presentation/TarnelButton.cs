/*
 * On Awake it hooks OnButtonClick to the engine button and pushes the stored enable flag to it; an
 * engine click then has to pass enableAction before any callback runs. The static AddClick and
 * RemoveClick find or attach the component T on an object, so callers need no reference to it.
 * SetEnable keeps the flag and the engine button's Interactable in step.
 */
using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// Sits beside the engine's UI button and gives it a caption, an enable switch, a visibility switch and click
/// callbacks: the subscribers (<see cref="AddClick"/>) in the order they were added, then <see cref="onClick"/>.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class TarnelButton<T> : TarnelComponent where T : TarnelButton<T>, new()
{
    public bool isEnable = true;
    public Label? lblCaption;
    [NonSerialized] public Action? onClick;
    [NonSerialized] protected List<OnClickDelegate> _onCClick = new();
    [NonSerialized] protected Button? _btn;

    public Button? EngineButton
    {
        get
        {
            // SetEnable can be called before Awake, so the lookup happens on demand, and again
            // once the cached button no longer tests true.
            if (_btn) return _btn;
            _btn = GetComponent<Button>();
            return _btn;
        }
    }

    protected override void Awake()
    {
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(OnButtonClick);
        SetEnable(isEnable);
    }

    public virtual bool enableAction() => isEnable;

    public virtual void SetEnable(bool bEnable)
    {
        isEnable = bEnable;
        if (EngineButton is { } b) b.Interactable = bEnable;
    }

    public virtual void SetVisible(bool value) => SceneObject.SetActive(value);

    public virtual void SetCaption(string name)
    {
        if (lblCaption) lblCaption!.Text = name;
    }

    public virtual void SetCaption(string? name, FontStyle style)
    {
        if (!lblCaption) return;
        if (name != null) lblCaption!.Text = name;
        lblCaption!.FontStyle = style;
    }

    public virtual void OnButtonClick()
    {
        if (!enableAction()) return;
        var go = SceneObject;
        // Runs over a copy, so a handler may add or remove handlers; the change counts from the
        // next click. The catch inside the loop keeps one failing handler from stopping the rest.
        foreach (var d in _onCClick.ToArray())
        {
            try { d(go); }
            catch (Exception e) { Log.Exception(e); }
        }
        onClick?.Invoke();
    }

    public static void AddClick(SceneObject go, OnClickDelegate onClickDelegate) => go.AddOrGetComponent<T>()._onCClick.Add(onClickDelegate);

    public static void RemoveClick(SceneObject go, OnClickDelegate onClickDelegate) => go.AddOrGetComponent<T>()._onCClick.Remove(onClickDelegate);
}
