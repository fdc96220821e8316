using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Turns the target's local rotation from the Euler angles <c>from</c> to <c>to</c> (degrees, not the short way: 0 to 360 is a full turn).</summary>
public sealed class EffectRotate : EffectTweenBase<EffectRotate, Vector3>
{
    public override Vector3 GetValue(Vector3 v) => v;

    public override void BeforeAction()
    {
        if (@object != null) @object.Transform.LocalEulerAngles = from;
    }

    public override void OnAction()
    {
        var t = @object!.Transform;
        var start = Vector3.Zero;
        var end = to;
        Track(Progress(() => start = t.LocalEulerAngles, e => t.LocalEulerAngles = Vector3.Lerp(start, end, e)));
    }
}
