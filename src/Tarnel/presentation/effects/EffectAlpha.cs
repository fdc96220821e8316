using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Fades the opacity of the target's UI graphics (and canvas groups) from <c>from</c> to <c>to</c>.</summary>
public sealed class EffectAlpha : EffectTweenBase<EffectAlpha, float>
{
    /// <summary>The first non-zero component, 0 when all are 0.</summary>
    public override float GetValue(Vector3 v) => v.X != 0 ? v.X : v.Y != 0 ? v.Y : v.Z;

    public override void BeforeAction()
    {
        if (@object == null) return;
        foreach (var g in @object.GetComponents<IAlphaTarget>()) g.Alpha = from;
    }

    public override void OnAction()
    {
        var targets = @object!.GetComponents<IAlphaTarget>();
        var starts = new float[targets.Count];
        float end = to;
        Track(Progress(() =>
        {
            for (int i = 0; i < targets.Count; i++) starts[i] = targets[i].Alpha;
        }, e =>
        {
            for (int i = 0; i < targets.Count; i++) targets[i].Alpha = starts[i] + (end - starts[i]) * e;
        }));
    }
}
