using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// What the framework's buttons share beside the engine's UI button: a caption, an enable switch, a visibility
/// switch and click subscribers called in the order they were added, each on its own (one that throws is logged).
/// </summary>
public abstract class TarnelButtonBase : TarnelComponent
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
            if (_btn) return _btn;
            _btn = GetComponent<Button>();
            return _btn;
        }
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

    /// <summary>The click subscribers, then <see cref="onClick"/>, when <see cref="enableAction"/> allows.</summary>
    public virtual void OnButtonClick()
    {
        if (!enableAction()) return;
        Notify(_onCClick);
        onClick?.Invoke();
    }

    protected void Notify(List<OnClickDelegate> subscribers)
    {
        var go = SceneObject;
        foreach (var d in subscribers.ToArray())
        {
            try { d(go); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
