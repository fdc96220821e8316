using Engine;

namespace Tarnel;

/// <summary>Blurs the camera's rendered picture.</summary>
public sealed class EffectBlur : EffectBlurBase
{
    protected override bool ReducedRender => false;

    /// <summary><see cref="EffectBlurBase.interpolation"/> = value, <see cref="EffectBlurBase.downsample"/> = 4 × value rounded (halves to even), both limited.</summary>
    public void SetValue(float value)
    {
        if (float.IsNaN(value)) value = 0;
        interpolation = Math.Clamp(value, 0f, 1f);
        downsample = (int)Math.Round(Math.Clamp(4f * value, 0f, 4f), MidpointRounding.ToEven);
        Sync();
    }

    /// <summary>Tweens the blur from <paramref name="fromValue"/> to <paramref name="toValue"/> over <paramref name="timeAction"/> seconds.</summary>
    public ValueTween<float> Fade(float fromValue, float toValue, float timeAction) =>
        Tween.Value(SceneObject, fromValue, toValue, Math.Max(0, timeAction), SetValue).SetEase(Engine.Tweening.Ease.InQuint);
}
