namespace Engine.Tweening;

/// <summary>A tween with no value: a delayed call.</summary>
internal sealed class DelayTween : Tween
{
    public DelayTween(object? target) : base(target, 0f) { }

    private protected override void Begin() { }

    private protected override void Apply(float eased, float linear) { }
}
