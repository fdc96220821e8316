namespace Engine.Animation;

/// <summary>A component the <see cref="AnimationSystem"/> steps once a frame.</summary>
internal interface IAnimationDriven
{
    void StepAnimation(float scaledDelta, float unscaledDelta);
}
