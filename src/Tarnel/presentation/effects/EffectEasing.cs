/*
 * Turns linear progress into eased progress for the tween effects: EffectTweenBase.Ease calls
 * Evaluate for each value of a Progress tween, and the effect uses the result as its interpolation
 * factor. Evaluate computes linear and shake itself and leaves the other curves to LazyLoadEasing
 * over the range 0 to 1, with ToScroller translating the enum. The class keeps no state, so calls
 * do not depend on one another.
 */
namespace Tarnel;

/// <summary>The curves of <see cref="EffectTweenType"/>, as eased progress for a linear progress in 0..1.</summary>
public static class EffectEasing
{
    public static float Evaluate(EffectTweenType type, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Shake is two full sine waves under a falling envelope: t = 0.125 gives 1 × 0.875 =
        // 0.875, t = 0.375 gives -0.625 and t = 1 gives 0, so such a tween swings to both sides of
        // its start and ends where it began.
        return type switch
        {
            EffectTweenType.notUsed or EffectTweenType.linear => t,
            EffectTweenType.easeShake => MathF.Sin(t * MathF.PI * 4f) * (1f - t),
            EffectTweenType.easeSpring => LazyLoadEasing.Evaluate(TweenType.spring, 0f, 1f, t),
            _ => LazyLoadEasing.Evaluate(ToScroller(type), 0f, 1f, t),
        };
    }

    /// <summary>
    /// Spring has no arm here and would come out linear, which is why Evaluate handles it first. A
    /// curve added to EffectTweenType needs its own arm, or it runs linear.
    /// </summary>
    private static TweenType ToScroller(EffectTweenType type) => type switch
    {
        EffectTweenType.easeInQuad => TweenType.easeInQuad,
        EffectTweenType.easeOutQuad => TweenType.easeOutQuad,
        EffectTweenType.easeInOutQuad => TweenType.easeInOutQuad,
        EffectTweenType.easeInCubic => TweenType.easeInCubic,
        EffectTweenType.easeOutCubic => TweenType.easeOutCubic,
        EffectTweenType.easeInOutCubic => TweenType.easeInOutCubic,
        EffectTweenType.easeInQuart => TweenType.easeInQuart,
        EffectTweenType.easeOutQuart => TweenType.easeOutQuart,
        EffectTweenType.easeInOutQuart => TweenType.easeInOutQuart,
        EffectTweenType.easeInQuint => TweenType.easeInQuint,
        EffectTweenType.easeOutQuint => TweenType.easeOutQuint,
        EffectTweenType.easeInOutQuint => TweenType.easeInOutQuint,
        EffectTweenType.easeInSine => TweenType.easeInSine,
        EffectTweenType.easeOutSine => TweenType.easeOutSine,
        EffectTweenType.easeInOutSine => TweenType.easeInOutSine,
        EffectTweenType.easeInExpo => TweenType.easeInExpo,
        EffectTweenType.easeOutExpo => TweenType.easeOutExpo,
        EffectTweenType.easeInOutExpo => TweenType.easeInOutExpo,
        EffectTweenType.easeInCirc => TweenType.easeInCirc,
        EffectTweenType.easeOutCirc => TweenType.easeOutCirc,
        EffectTweenType.easeInOutCirc => TweenType.easeInOutCirc,
        EffectTweenType.easeInBounce => TweenType.easeInBounce,
        EffectTweenType.easeOutBounce => TweenType.easeOutBounce,
        EffectTweenType.easeInOutBounce => TweenType.easeInOutBounce,
        EffectTweenType.easeInBack => TweenType.easeInBack,
        EffectTweenType.easeOutBack => TweenType.easeOutBack,
        EffectTweenType.easeInOutBack => TweenType.easeInOutBack,
        EffectTweenType.easeInElastic => TweenType.easeInElastic,
        EffectTweenType.easeOutElastic => TweenType.easeOutElastic,
        EffectTweenType.easeInOutElastic => TweenType.easeInOutElastic,
        _ => TweenType.linear,
    };
}
