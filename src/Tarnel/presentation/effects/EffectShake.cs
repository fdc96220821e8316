using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>
/// Shakes the target about its local right axis: an endless short oscillation whose amplitude, taken from the noise
/// of the distance between <c>from</c> and <c>to</c>, decays to 0 over 1.6 s; then the effect finishes.
/// </summary>
public sealed class EffectShake : EffectTweenBase<EffectShake, Vector3>
{
    public const float ShakePeriod = 0.42f;
    public const float DecayTime = 1.6f;

    public override Vector3 GetValue(Vector3 v) => v;

    public override void BeforeAction()
    {
        if (@object != null) @object.Transform.LocalEulerAngles = from;
    }

    /// <summary>The starting amplitude in degrees for <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static float Amplitude(Vector3 from, Vector3 to)
    {
        float a = PerlinNoise.Noise(Vector3.Distance(from, to), 0f);
        a = 10f * a;
        return a * a * 0.3f * 0.2f;
    }

    public override void OnAction()
    {
        var t = @object!.Transform;
        var rest = t.LocalRotation;
        float amplitude = Amplitude(from, to);
        var rotation = Tween.LocalRotateAround(t, Vector3.UnitX, amplitude, ShakePeriod)
            .SetEase(Engine.Tweening.Ease.Shake)
            .SetLoops(-1);
        var decay = Tween.Value(t, amplitude, 0f, DecayTime, v => rotation.To = v).SetEase(Engine.Tweening.Ease.OutQuad);
        // the oscillation ends with its decay, so a finished shake leaves nothing running
        decay.OnComplete(() => { rotation.Kill(); t.LocalRotation = rest; });
        Track(decay);
    }
}
