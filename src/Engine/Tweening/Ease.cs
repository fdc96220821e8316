namespace Engine.Tweening;

/// <summary>Easing curves of tweens: how progress in time maps to progress in value.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    /// <summary>An oscillation around 0 whose amplitude decays to 0 at the end: for shakes and punches.</summary>
    Shake,
}
