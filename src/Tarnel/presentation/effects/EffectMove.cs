/*
 * Puts the target at from as soon as it is pushed, then, after the delay, lerps it to to by the
 * eased progress.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Moves the target's local position from <c>from</c> to <c>to</c>.</summary>
public sealed class EffectMove : EffectTweenBase<EffectMove, Vector3>
{
    public override Vector3 GetValue(Vector3 v) => v;

    public override void BeforeAction()
    {
        if (@object != null) @object.Transform.LocalPosition = from;
    }

    public override void OnAction()
    {
        var t = @object!.Transform;
        // Replaced in onStart by the position held then, which may differ from from.
        var start = Vector3.Zero;
        var end = to;
        Track(Progress(() => start = t.LocalPosition, e => t.LocalPosition = Vector3.Lerp(start, end, e)));
    }
}
