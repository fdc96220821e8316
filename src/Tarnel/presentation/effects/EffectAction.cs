using System.Collections;
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>One effect described as data: which effect, on what, from where to where, how long and with which easing.</summary>
[Serializable]
public sealed class EffectAction
{
    public SceneObject? @object;
    public EffectType type;
    public Vector3 from;
    public Vector3 to;
    public float delay;
    public float time;
    public EffectTweenType tweenType = EffectTweenType.linear;
    public bool dontStopCurrentTween;
    public bool forceNextStepOnfinish;

    /// <summary>Run when the effect has finished.</summary>
    [NonSerialized] public Action? callback;

    /// <summary>Waits one frame, then pushes the effect of <see cref="type"/> on the target, set from this action.</summary>
    public IEnumerator DoAction()
    {
        yield return null;
        if (tweenType == EffectTweenType.notUsed) tweenType = EffectTweenType.linear;
        if (@object == null) yield break;
        switch (type)
        {
            case EffectType.Move: Run<EffectMove>(@object); break;
            case EffectType.Scale: Run<EffectScale>(@object); break;
            case EffectType.Rotate: Run<EffectRotate>(@object); break;
            case EffectType.Shake: Run<EffectShake>(@object); break;
            case EffectType.Alpha: Run<EffectAlpha>(@object); break;
            default: Log.Warning("[EffectAction] Unknown effect type " + (int)type + "."); break;
        }
    }

    /// <summary>
    /// The effect component for this action: the one already set from it, else an idle one of the type, else a new one,
    /// so two actions of one type on one target each run and each report their end.
    /// </summary>
    private void Run<T>(SceneObject target) where T : Component, IEffectTween, new()
    {
        T? idle = null;
        foreach (var c in target.GetComponents<T>())
        {
            if (ReferenceEquals(c.Action, this)) { idle = c; break; }
            if (idle == null && !c.IsBusy) idle = c;
        }
        var effect = idle ?? target.AddComponent<T>();
        effect.SetAction(this);
        effect.Push();
    }
}
