using Engine;
using Tarnel;

namespace MVC;

/// <summary>
/// A screen or panel made through <see cref="TnSceneManager"/>: stacked by <see cref="renderOrder"/>, shown and
/// hidden with optional clips, destroyed when hidden by default. Calls on a view whose object is gone do nothing.
/// </summary>
public class BaseView : TarnelComponent, IView
{
    public int renderOrder;
    public SceneObject? targetAnim;
    public AnimationClip? animOn;
    public AnimationClip? animOff;
    [NonSerialized] public Guid viewId = Guid.NewGuid();
    [NonSerialized] public Action? onViewHide;

    public virtual bool IsDestroyOnHide => true;

    [NonSerialized] private bool _hiding;

    /// <summary>Between <see cref="Hide"/> and the end of its hide clip; the manager hands out no hiding view.</summary>
    public virtual bool IsHiding => _hiding;

    protected override void OnCloned(Component original) => viewId = Guid.NewGuid();

    public virtual BaseView Show()
    {
        if (!IsAlive) return this;
        if (animOn != null)
        {
            var player = AnimPlayer();
            player.Clip = animOff;
            player.AddClip(animOn!, "show");
            player.Play("show");
        }
        _hiding = false;
        SceneObject.SetActive(true);
        Enabled = true;
        return this;
    }

    public virtual void Hide()
    {
        if (!IsAlive) return;
        if (animOff != null)
        {
            var player = AnimPlayer();
            player.Clip = animOff;
            player.AddClip(animOff!, "hide");
            if (player.Play("hide") && IsActiveAndEnabled)
            {
                _hiding = true;
                this.ActionWaitUntil(() => !player || !player.IsPlaying("hide"), FinishHide);
                return;
            }
        }
        FinishHide();
    }

    private void FinishHide()
    {
        _hiding = false;
        if (TnSceneManager.IsAvailabel) TnSceneManager.Instance.HideView(this);
        else DoHideAndRemove();
        var callback = onViewHide;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Destroys the view's object (<see cref="IsDestroyOnHide"/>) and returns true, or deactivates it and returns false.</summary>
    public virtual bool DoHideAndRemove()
    {
        if (!IsAlive) return IsDestroyOnHide;
        if (IsDestroyOnHide)
        {
            Destroy(SceneObject);
            return true;
        }
        SceneObject.SetActive(false);
        return false;
    }

    public BaseView SetOnHide(Action? callback)
    {
        onViewHide = callback;
        return this;
    }

    /// <summary>Follows <paramref name="bind"/> while the view exists; after it is gone the callback is skipped.</summary>
    protected void Bind<T>(DataBind<T> bind, Action<T> onChange)
    {
        ArgumentNullException.ThrowIfNull(bind);
        bind.Subscribe(v => { if (IsAlive) onChange(v); });
    }

    private AnimationPlayer AnimPlayer()
    {
        if (!targetAnim) targetAnim = SceneObject;
        var player = targetAnim!.GetComponent<AnimationPlayer>() ?? targetAnim.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        return player;
    }
}
