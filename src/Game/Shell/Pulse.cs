/*
 * Chains two scale tweens at each enable: a pop from 0.3 to 1, then an endless swing between 1 and
 * scale.
 */
using Engine;
using Tarnel;

namespace Game.Shell;

/// <summary>Pops its element in when it shows, then breathes gently.</summary>
public sealed class Pulse : TarnelComponent
{
    public float scale = 1.06f;
    public float seconds = 0.6f;

    protected override void OnEnable()
    {
        // Clears leftover tweens that would fight over the scale.
        Tween.Kill(Transform);
        Transform.LocalScale = new System.Numerics.Vector3(0.3f);
        Tween.Scale(Transform, 1f, 0.45f).SetEase(Ease.OutBack).OnComplete(() =>
            Tween.Scale(Transform, scale, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong));
    }

    protected override void OnDisable() => Tween.Kill(Transform);
}
