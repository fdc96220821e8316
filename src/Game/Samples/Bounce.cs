/*
 * Derives the whole pose from the elapsed time and the start position, so nothing accumulates
 * between frames.
 */
using System.Numerics;
using Engine;

namespace Game.Samples;

/// <summary>Bounces and spins the title ball.</summary>
public sealed class Bounce : Component
{
    private Vector3 _base;

    protected override void Start() => _base = Transform.Position;

    protected override void Update()
    {
        float t = Time.Elapsed;
        float hop = MathF.Abs(MathF.Sin(t * 2.6f));
        Transform.Position = _base + new Vector3(0, hop * 1.1f, 0);
        Transform.Rotation = Mathx.Euler(t * 140f, t * 60f, 0);
        // Flattens only near the ground: 0.88 at hop 0, rising to 1 at hop 0.25. The width
        // 1/sqrt(squash) keeps the volume constant.
        float squash = 1f - 0.12f * MathF.Max(0, 0.25f - hop) * 4f;
        Transform.LocalScale = new Vector3(1f / MathF.Sqrt(squash), squash, 1f / MathF.Sqrt(squash));
    }
}
