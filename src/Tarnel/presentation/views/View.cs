using System.Runtime.ExceptionServices;
using Engine;
using Tarnel;

namespace Mvc;

/// <summary>
/// Base of presented views: plays its "show" clip when created and its "hide" clip when disposed, then raises
/// <see cref="Disposed"/> (which ends its presentation and removes its proxy); raises <see cref="Command"/> towards
/// its controller.
/// </summary>
public class View : TarnelComponent, IView, INotifyCommand
{
    /// <summary>The object whose animation player plays the clips; the view's own object when unset.</summary>
    public SceneObject? targetAnim;
    public AnimationClip? animOn;
    public AnimationClip? animOff;

    [NonSerialized] private bool _disposed;
    [NonSerialized] private AnimationPlayer? _player;

    public virtual event EventHandler? Disposed;

    public virtual event EventHandler<CommandEventArgs>? Command;

    public bool IsDisposed => _disposed;

    bool IView.Enabled
    {
        get => ViewEnabled;
        set => ViewEnabled = value;
    }

    /// <summary>Whether the view's object is active; writing after disposal fails.</summary>
    public virtual bool ViewEnabled
    {
        get => SceneObject.ActiveSelf;
        set
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            SceneObject.SetActive(value);
        }
    }

    /// <summary>Hides the view (its "hide" clip first, when it has one) and raises <see cref="Disposed"/>; once only.</summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseView();
    }

    public virtual void OnCreatedView()
    {
        if (animOn != null)
        {
            var player = Player();
            player.PlayAutomatically = false;
            player.Clip = animOff;
            player.AddClip(animOn, "show");
            player.Play("show");
        }
        SceneObject.SetActive(true);
        Enabled = true;
    }

    public virtual void OnBindData(CommandEventArgs command) { }

    /// <summary>Raises <see cref="Command"/> with <paramref name="command"/> when anyone listens.</summary>
    public void NotifyCommand<TCommand>(TCommand command) => Command?.Invoke(this, new CommandEventArgs<TCommand>(command));

    public void NotifyCommand<TCommand, TArgs>(TCommand command, TArgs args) =>
        Command?.Invoke(this, new CommandEventArgs<TCommand, TArgs>(command, args));

    /// <summary>Runs once, after the hide clip, before <see cref="Disposed"/>.</summary>
    protected virtual void OnDispose() { }

    protected virtual void CloseView()
    {
        if (animOff != null && this && IsActiveAndEnabled)
        {
            var player = Player();
            player.AddClip(animOff, "hide");
            if (player.Play("hide"))
            {
                this.ActionWaitUntil(() => !player || !player.IsPlaying("hide"), Finish);
                return;
            }
        }
        Finish();
    }

    protected override void OnDestroy()
    {
        if (_disposed) return;
        _disposed = true;
        Finish();
    }

    private AnimationPlayer Player()
    {
        if (_player) return _player!;
        if (!targetAnim) targetAnim = SceneObject;
        return _player = targetAnim!.GetComponent<AnimationPlayer>() ?? targetAnim.AddComponent<AnimationPlayer>();
    }

    private void Finish()
    {
        Exception? failure = null;
        try { OnDispose(); }
        catch (Exception e) { failure = e; }
        Disposed?.Invoke(this, EventArgs.Empty);
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
    }
}
