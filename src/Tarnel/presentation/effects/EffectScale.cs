/*
 * Sets the scale to from at the push, then lerps it to to by the eased progress once the delay is
 * over.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Scales the target from <c>from</c> to <c>to</c>.</summary>
public sealed class EffectScale : EffectTweenBase<EffectScale, Vector3>
{
    public override Vector3 GetValue(Vector3 v) => v;

    public override void BeforeAction()
    {
        if (@object != null) @object.Transform.LocalScale = from;
    }

    public override void OnAction()
    {
        var t = @object!.Transform;
        // Only an initial value; onStart reads the real scale when the tween starts.
        var start = Vector3.One;
        var end = to;
        Track(Progress(() => start = t.LocalScale, e => t.LocalScale = Vector3.Lerp(start, end, e)));
    }
}
