using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// Base of the tween effects: a component that tweens a target from <see cref="from"/> to <see cref="to"/> after
/// <see cref="delay"/>, optionally by itself at start, in a loop, or again when <see cref="restart"/> is set.
/// </summary>
/// <typeparam name="R">The concrete effect.</typeparam>
/// <typeparam name="T">The tweened value.</typeparam>
public abstract class EffectTweenBase<R, T> : TarnelComponent, IEffectTween where R : EffectTweenBase<R, T>
{
    public bool isAutoStart;
    public SceneObject? @object;
    public float delay;
    public T from = default!;
    public T to = default!;
    public float time;
    public EffectTweenType tweenType = EffectTweenType.linear;
    public bool dontStopCurrentTween;
    public bool isLoop;
    public bool restart;

    /// <summary>Run when a non-looping tween finishes.</summary>
    [NonSerialized] public UiEvent onFinish = new();

    [NonSerialized] public EffectAction? action;

    [NonSerialized] private int _pushId;
    [NonSerialized] private bool _busy;

    public EffectAction? Action => action;
    public bool IsBusy => _busy;

    /// <summary>Cancels every tween on the target.</summary>
    public virtual void Stop()
    {
        if (@object != null) Tween.Kill(@object);
    }

    /// <summary>Applies the start value at once.</summary>
    public abstract void BeforeAction();

    /// <summary>Starts the tween (the target exists).</summary>
    public abstract void OnAction();

    public abstract T GetValue(Vector3 v);

    public R Set(EffectAction action)
    {
        this.action = action;
        return (R)this;
    }

    void IEffectTween.SetAction(EffectAction a) => Set(a);

    public void Push()
    {
        if (action != null)
        {
            @object = action.@object;
            delay = action.delay;
            time = action.time;
            tweenType = action.tweenType;
            dontStopCurrentTween = action.dontStopCurrentTween;
            from = GetValue(action.from);
            to = GetValue(action.to);
        }
        if (@object == null) return;
        BeforeAction();
        if (!IsActiveAndEnabled) return;
        int id = ++_pushId;
        _busy = true;
        StartRoutine(EffectRoutine(id));
    }

    public void PushWithTime(float time)
    {
        this.time = time;
        Push();
    }

    public void PushWithDelayTime(float delay, float time)
    {
        this.delay = delay;
        this.time = time;
        Push();
    }

    public void Push(float delay, T from, T to, float time)
    {
        this.delay = delay;
        this.from = from;
        this.to = to;
        this.time = time;
        Push();
    }

    public void Push(SceneObject obj, float delay, T from, T to, float time)
    {
        @object = obj;
        Push(delay, from, to, time);
    }

    protected override void Start()
    {
        if (isAutoStart) Push();
    }

    protected override void Update()
    {
        if (!restart) return;
        restart = false;
        Push();
    }

    private IEnumerator EffectRoutine(int id)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        if (id != _pushId) yield break;
        if (!dontStopCurrentTween) Stop();
        if (@object == null) { Finished(id); yield break; }
        OnAction();
    }

    /// <summary>The easing curve of the running push.</summary>
    protected float Ease(float t) => EffectEasing.Evaluate(tweenType, t);

    /// <summary>Hooks a tween of the current push to the effect's finish handling.</summary>
    protected TTween Track<TTween>(TTween tween) where TTween : Tween
    {
        int id = _pushId;
        tween.OnComplete(() => Finished(id));
        tween.OnKill(() => { if (!tween.IsComplete) Cut(id); });
        return tween;
    }

    /// <summary>A 0..1 progress tween on the target's transform, eased by <see cref="tweenType"/>.</summary>
    protected ValueTween<float> Progress(Action onStart, Action<float> onEased) =>
        Tween.Value(@object!.Transform, 0f, 1f, MathF.Max(0, time), p => onEased(Ease(p))).OnStart(onStart);

    /// <summary>Ends the current push: loops, or runs the finish listeners and the action's callback.</summary>
    protected void Finished() => Finished(_pushId);

    private void Finished(int id)
    {
        if (id != _pushId || !_busy) return;
        _busy = false;
        if (isLoop && IsActiveAndEnabled)
        {
            Push();
            return;
        }
        onFinish.Invoke();
        var cb = action?.callback;
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // The tween was cancelled from outside (another effect stopped the target's tweens): an action still reports its end.
    private void Cut(int id)
    {
        if (id != _pushId || !_busy) return;
        _busy = false;
        var cb = action?.callback;
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected override void OnDisable() => _busy = false;
}
