/*
 * Runs Simulate on the registered, active particle systems, with scaled or unscaled frame time as
 * each one asks.
 */
using Engine.Loop;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Steps every enabled <see cref="ParticleSystem"/> once a frame, after the updates and routines.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem> _buffer = new();

    public override int Order => 100;

    public override void Update()
    {
        // Loops over a copy, so a system registering or leaving meanwhile cannot break the
        // enumeration.
        _buffer.Clear();
        _buffer.AddRange(RenderRegistry.ParticleSystems);
        foreach (var p in _buffer)
        {
            if (!p.IsActiveAndEnabled) continue;
            // A system that throws is logged and the others still step.
            try { p.Simulate(p.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e) { Debug.LogException(e, p); }
        }
    }
}
