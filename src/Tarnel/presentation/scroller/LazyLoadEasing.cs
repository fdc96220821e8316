/*
 * Computes eased values without keeping state. Evaluate cleans the progress, answers the types
 * that need special ends or their own formula, and otherwise scales the result of Curve onto the
 * range from start to end. Curve works in a unit range of 0 to 1 but may leave it on the way, so
 * callers can receive values outside start and end.
 */
namespace Tarnel;

/// <summary>The curves of <see cref="TweenType"/>: a value between <c>start</c> and <c>end</c> for a progress <c>t</c> in 0..1.</summary>
public static class LazyLoadEasing
{
    private const float Back = 1.70158f;
    /// <summary>
    /// Back times 1.525, the stronger overshoot used when each half of the curve has half the time.
    /// </summary>
    private const float BackInOut = 2.5949095f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter of the period, which puts the sine at -1 when the time term is zero, so the
    /// elastic curves meet their end value there.
    /// </summary>
    private const float ElasticPhase = 0.075f;

    public static float Evaluate(TweenType type, float start, float end, float t)
    {
        // Math.Clamp passes NaN through, so a progress such as 0/0 has to be replaced before it.
        if (float.IsNaN(t)) t = 0;
        t = Math.Clamp(t, 0f, 1f);
        float d = end - start;
        switch (type)
        {
            case TweenType.immediate: return end;
            case TweenType.linear: return start + d * t;
            case TweenType.spring:
            {
                // Gives 0 at t = 0 and 1 at t = 1, but overshoots between: t = 0.5 yields about
                // 1.05.
                float s = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
                return start + d * s;
            }
            // The elastic formulas miss one end slightly, for example easeOutElastic gives about
            // 1.0005 at t = 1, so both ends are pinned here.
            case TweenType.easeInElastic:
            case TweenType.easeOutElastic:
            case TweenType.easeInOutElastic:
                if (t <= 0f) return start;
                if (t >= 1f) return end;
                break;
        }
        return start + d * Curve(type, t);
    }

    private static float Curve(TweenType type, float t)
    {
        switch (type)
        {
            case TweenType.easeInQuad: return t * t;
            case TweenType.easeOutQuad: return -t * (t - 2f);
            case TweenType.easeInOutQuad: { float u = t * 2f; return u < 1f ? 0.5f * u * u : -0.5f * ((u - 1f) * (u - 3f) - 1f); }
            case TweenType.easeInCubic: return t * t * t;
            case TweenType.easeOutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // The in-out forms double the time and join two halves at u = 1. For t = 0.75, u is
            // 1.5, then -0.5, and the result is 0.5 * (-0.125 + 2) = 0.9375.
            case TweenType.easeInOutCubic: { float u = t * 2f; if (u < 1f) return 0.5f * u * u * u; u -= 2f; return 0.5f * (u * u * u + 2f); }
            case TweenType.easeInQuart: return t * t * t * t;
            case TweenType.easeOutQuart: { float u = t - 1f; return -(u * u * u * u - 1f); }
            case TweenType.easeInOutQuart: { float u = t * 2f; if (u < 1f) return 0.5f * u * u * u * u; u -= 2f; return -0.5f * (u * u * u * u - 2f); }
            case TweenType.easeInQuint: return t * t * t * t * t;
            case TweenType.easeOutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case TweenType.easeInOutQuint: { float u = t * 2f; if (u < 1f) return 0.5f * u * u * u * u * u; u -= 2f; return 0.5f * (u * u * u * u * u + 2f); }
            case TweenType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case TweenType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case TweenType.easeInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case TweenType.easeInExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case TweenType.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case TweenType.easeInOutExpo: { float u = t * 2f; if (u < 1f) return 0.5f * MathF.Pow(2f, 10f * (u - 1f)); u -= 1f; return 0.5f * (2f - MathF.Pow(2f, -10f * u)); }
            case TweenType.easeInCirc: return -(MathF.Sqrt(1f - t * t) - 1f);
            case TweenType.easeOutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case TweenType.easeInOutCirc: { float u = t * 2f; if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f); u -= 2f; return 0.5f * (MathF.Sqrt(1f - u * u) + 1f); }
            // The in form is the out form mirrored in both time and value.
            case TweenType.easeInBounce: return 1f - OutBounce(1f - t);
            case TweenType.easeOutBounce: return OutBounce(t);
            case TweenType.easeInOutBounce: return t < 0.5f ? (1f - OutBounce(1f - t * 2f)) * 0.5f : OutBounce(t * 2f - 1f) * 0.5f + 0.5f;
            // Negative at first: t = 0.5 gives about -0.088, so the value backs away from the
            // target before moving to it.
            case TweenType.easeInBack: return t * t * ((Back + 1f) * t - Back);
            case TweenType.easeOutBack: { float u = t - 1f; return u * u * ((Back + 1f) * u + Back) + 1f; }
            case TweenType.easeInOutBack:
            {
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((BackInOut + 1f) * u - BackInOut));
                u -= 2f;
                return 0.5f * (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f);
            }
            case TweenType.easeInElastic:
            {
                float u = t - 1f;
                return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticPhase) * (2f * MathF.PI) / ElasticPeriod));
            }
            case TweenType.easeOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPhase) * (2f * MathF.PI) / ElasticPeriod) + 1f;
            case TweenType.easeInOutElastic:
            {
                // period and phase of the in-out form scaled for the doubled time
                const float p = ElasticPeriod * 1.5f, s = p / 4f;
                // Maps the progress to -1..1, so the sign selects the growing or the decaying
                // half.
                float u = t * 2f - 1f;
                if (u < 0f) return -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
                return MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p) * 0.5f + 1f;
            }
            // A type without a case moves linearly.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that each reach 1 where the next begins, because 7.5625 is 2.75 squared. At t
    /// = 2/2.75 the second gives 7.5625 * (0.5/2.75)^2 + 0.75 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
