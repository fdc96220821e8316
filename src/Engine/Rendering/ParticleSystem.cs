using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// An emitter of short-lived particles (celebrations, pick-ups), simulated by the engine loop in scaled
/// time (or unscaled with <see cref="UseUnscaledTime"/>) and drawn by the backend as camera-facing quads.
/// A system plays for <see cref="Duration"/> seconds (again and again with <see cref="Loop"/>); it counts
/// as playing until its last particle has died, and as stopped once it is not playing and has no particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    private enum State { Stopped, Playing, Stopping }

    // ---- settings ----
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public ParticleRange StartLifetime { get; set; } = new(0.8f, 1.2f);
    public ParticleRange StartSpeed { get; set; } = new(2f, 4f);
    public ParticleRange StartSize { get; set; } = new(0.1f, 0.2f);
    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation { get; set; } = new(0f, 360f);
    /// <summary>Degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = new(-180f, 180f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When not empty each particle takes one of these colours (times <see cref="StartColor"/>).</summary>
    public List<Color> Palette { get; set; } = new();
    /// <summary>Multiple of the world gravity (9.81 m/s² down) acting on the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 500;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
    public bool UseUnscaledTime { get; set; }

    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Multiplied with each particle's colour over its life; null keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; } = ParticleGradient.FadeOut();
    /// <summary>Size at the end of the life as a multiple of the start size (linear in between).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Adds light instead of covering (glows, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>Seed of the random numbers (0: a different run each time).</summary>
    public int Seed { get; set; }

    // ---- state ----
    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private State _state;
    [NonSerialized] private bool _emitting, _paused;
    [NonSerialized] private float _time, _emitCarry;
    [NonSerialized] private bool[] _burstFired = [];
    [NonSerialized] private Random? _rng;

    public bool IsPlaying => _state == State.Playing && !_paused;
    public bool IsEmitting => _state == State.Playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => _state != State.Playing && !_paused && _count == 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float PlaybackTime => _time;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    private Random Rng => _rng ??= new Random(Seed != 0 ? Seed : EngineRandom.Range(1, int.MaxValue));

    public void Play(bool withChildren = true)
    {
        if (_paused) _paused = false;
        else if (_state != State.Playing || !_emitting)
        {
            _state = State.Playing;
            _emitting = true;
            _time = -StartDelay;
            _emitCarry = 0;
            ResetBursts();
            Reserve();
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _paused = false;
        _emitting = false;
        if (_state == State.Playing) _state = State.Stopping;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear(false);
        if (_count == 0) _state = State.Stopped;
        if (withChildren) ForChildren(p => p.Stop(false, behavior));
    }

    public void Pause(bool withChildren = true)
    {
        if (_state == State.Playing) _paused = true;
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (_state == State.Stopping) _state = State.Stopped;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        count = Math.Min(count, Math.Max(0, MaxParticles - _count));
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine loop calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (_paused || !(dt > 0)) return;
        if (_state == State.Playing && _emitting) Emission(dt);
        Integrate(dt);
        if (_count == 0 && (_state == State.Stopping || (_state == State.Playing && !_emitting))) _state = State.Stopped;
    }

    private void Emission(float dt)
    {
        float before = _time;
        _time += dt;
        if (_time < 0) return;
        float from = MathF.Max(before, 0);
        float duration = MathF.Max(Duration, 1e-3f);
        while (true)
        {
            float to = MathF.Min(_time, duration);
            _emitCarry += RateOverTime * MathF.Max(0, to - from);
            int room = Math.Max(0, MaxParticles - _count);
            int n;
            if (!(_emitCarry < room)) { n = float.IsNaN(_emitCarry) ? 0 : room; _emitCarry = 0; } // what the cap drops is not owed later
            else { n = (int)_emitCarry; _emitCarry -= n; }
            for (int i = 0; i < n; i++) EmitOne();
            for (int b = 0; b < Bursts.Count; b++)
            {
                if (b < _burstFired.Length && !_burstFired[b] && Bursts[b].Time <= to)
                {
                    _burstFired[b] = true;
                    Emit(Bursts[b].Count);
                }
            }
            if (_time < duration) break;
            if (!Loop)
            {
                _emitting = false;
                break;
            }
            _time -= duration;
            from = 0;
            ResetBursts();
        }
    }

    private void Integrate(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    private void EmitOne()
    {
        if (_count >= MaxParticles) return;
        if (_particles.Length <= _count)
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(MaxParticles, 1)));
        var rng = Rng;
        ShapeSample(rng, out var pos, out var dir);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var rot = Transform.Rotation;
            pos = Transform.TransformPoint(pos);
            dir = Vector3.Transform(dir, rot);
        }
        var color = StartColor;
        if (Palette.Count > 0) color *= Palette[rng.Next(Palette.Count)];
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Pick(rng),
            Age = 0,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(rng)),
            StartSize = StartSize.Pick(rng),
            Rotation = StartRotation.Pick(rng),
            AngularVelocity = AngularVelocity.Pick(rng),
            StartColor = color,
            SpinAxis = RandomDirection(rng),
        };
    }

    private void ShapeSample(Random rng, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomDirection(rng);
                if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                pos = dir * ShapeRadius * MathF.Cbrt((float)rng.NextDouble());
                break;
            case ParticleShape.Cone:
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                float r = MathF.Sqrt((float)rng.NextDouble());
                var onDisc = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                pos = onDisc * ShapeRadius;
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                dir = Vector3.Normalize(Vector3.UnitY + onDisc * spread);
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * ShapeBoxSize;
                dir = Vector3.UnitY;
                break;
            case ParticleShape.Circle:
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                pos = dir * ShapeRadius;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection(rng);
                break;
        }
    }

    private static Vector3 RandomDirection(Random rng)
    {
        float z = (float)rng.NextDouble() * 2 - 1;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>World position of a particle of this system.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>The particle's colour and size at its age.</summary>
    public void Evaluate(in Particle p, out Color color, out float size)
    {
        float t = p.NormalizedAge;
        color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(t) : p.StartColor;
        size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t);
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != Bursts.Count) _burstFired = new bool[Bursts.Count];
        else Array.Clear(_burstFired);
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        if (Transform.ChildCount == 0) return;
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(p, this)) action(p);
    }

    /// <summary>Sizes the particle buffer for the bursts and the particles the rate keeps alive, so playing does not grow it.</summary>
    private void Reserve()
    {
        float alive = RateOverTime * MathF.Max(StartLifetime.Min, StartLifetime.Max);
        long expected = float.IsFinite(alive) && alive > 0 ? (long)MathF.Ceiling(alive) : 0;
        foreach (var b in Bursts) expected += Math.Max(0, b.Count);
        int size = (int)Math.Min(expected, Math.Max(MaxParticles, 0));
        if (_particles.Length < size) Array.Resize(ref _particles, size);
    }

    protected internal override void Start() => Reserve();

    protected internal override void OnEnable()
    {
        RenderRegistry.Add(this);
        EngineLoop.GetSystem<ParticleSimulation>();
        if (PlayOnAwake)
        {
            Clear(false);
            _state = State.Stopped;
            Play(false);
        }
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(this);
        _count = 0;
        _state = State.Stopped;
        _emitting = _paused = false;
    }

    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
