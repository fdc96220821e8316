/*
 * Keeps a list of driven components and passes each one the frame's scaled and unscaled delta.
 * Components add themselves when enabled and leave when disabled. Update walks a snapshot of the
 * list, so a step may add or remove entries; one added during the pass waits for the next Update.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>Steps the enabled animators and clip players once a frame, after the routines and before the tweens.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimationDriven> _driven = new();
    private IAnimationDriven[] _buffer = new IAnimationDriven[16];

    public override int Order => 90;

    internal static AnimationSystem Instance => EngineLoop.GetSystem<AnimationSystem>();

    internal void Add(IAnimationDriven d)
    {
        if (!_driven.Contains(d)) _driven.Add(d);
    }

    internal void Remove(IAnimationDriven d) => _driven.Remove(d);

    /// <summary>Animators and players being stepped.</summary>
    public int Count => _driven.Count;

    public override void Update()
    {
        int n = _driven.Count;
        if (n == 0) return;
        // Grows to at least double: 17 entries turn 16 slots into 32.
        if (_buffer.Length < n) _buffer = new IAnimationDriven[Math.Max(n, _buffer.Length * 2)];
        _driven.CopyTo(_buffer);
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var d = _buffer[i];
            // Clears the slot so the buffer keeps no removed component alive.
            _buffer[i] = null!;
            // An earlier step in this pass may have disabled it, and the snapshot would still hold
            // it.
            if (d is Component { IsActiveAndEnabled: false }) continue;
            try { d.StepAnimation(scaled, unscaled); }
            catch (Exception e) { Debug.LogException(e, d as Component); }
        }
    }

    public override void Shutdown() => _driven.Clear();
}
