using System.Numerics;
using Engine;
using Engine.UI;
using MVC;

namespace Tarnel;

/// <summary>
/// A popup showing a dialog of kind <typeparamref name="R"/>: <see cref="Show(R)"/> keeps the dialog, fills the
/// popup and shows it (fading in when it has a canvas group); the back key closes it like its close button.
/// Hiding runs the dialog's end-of-life callback, then <see cref="OnHide"/>, then destroys the popup.
/// </summary>
public abstract class PopupBaseView<T, R> : BaseView where T : PopupBaseView<T, R>, new() where R : class, IDialogData
{
    [NonSerialized] public R? dialog;
    [NonSerialized] private bool _hiding;

    /// <summary>The panel that pops in (scales up from 0.9) when shown; optional.</summary>
    public SceneObject? panel;

    public virtual PopupBaseView<T, R> Show(R dialogData)
    {
        dialog = dialogData;
        SetData();
        Show();
        if (!IsAlive) return this;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0;
            Tween.Alpha(group, 1, 0.18f).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(this);
        }
        if (panel)
        {
            panel!.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
            Tween.Scale(panel.Transform, Vector3.One, 0.22f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this);
        }
        Backable.Subscribe(SceneObject, OnBackKey, true);
        return this;
    }

    /// <summary>What the back key does on this popup: close it.</summary>
    protected virtual void OnBackKey() => Hide();

    public abstract void SetData();

    public virtual void OnHide() { }

    public override void Hide()
    {
        if (!IsAlive || _hiding) return;
        _hiding = true;
        Tween.Kill(this);
        var d = dialog;
        if (d?.OnDestroy is { } end)
        {
            try { end(); }
            catch (Exception e) { Log.Exception(e); }
        }
        OnHide();
        base.Hide();
    }

    public override bool IsHiding => _hiding || base.IsHiding;

    /// <summary>Runs a dialog callback, logging a failure instead of passing it to the button.</summary>
    protected static void Call(Action<object?>? callback, object? value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e); }
    }
}
