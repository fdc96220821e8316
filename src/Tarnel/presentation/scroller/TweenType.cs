/*
 * Numbers the easing curves, with immediate as the default value.
 */
namespace Tarnel;

/// <summary>Easing curves of the scroller's moves.</summary>
public enum TweenType
{
    immediate = 0,
    linear = 1,
    spring = 2,
    /// <summary>
    /// Values count on from spring = 2, so easeInQuad is 3 and easeInOutElastic 32; inserting a
    /// member renumbers those after it.
    /// </summary>
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBounce, easeOutBounce, easeInOutBounce,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
}
