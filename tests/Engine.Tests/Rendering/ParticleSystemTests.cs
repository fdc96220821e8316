/*
 * Steps a headless engine and checks when a particle system emits, counts as playing and counts as
 * stopped. xUnit builds a new instance for each test case, so the constructor starts a fresh host
 * each time. Burst supplies an effect with known numbers (0.5 s of emission, 1 s of particle
 * life), and the tests advance _host by frames or seconds before reading the flags and particle
 * counts. Particles of a burst are counted after a frame has run, while Emit adds them without
 * one.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// tests here change the static Time.TimeScale.
/// </summary>
[Collection("Engine")]
public sealed class ParticleSystemTests : EngineTestBase
{
    private readonly HeadlessHost _host = new();

    public ParticleSystemTests()
    {
        _host.Start();
    }

    /// <summary>
    /// The object is inactive while the settings go in, so play on awake starts with the burst,
    /// duration and seed already in place. A rate of 0 leaves the burst as the only source, which
    /// makes the expected count exact.
    /// </summary>
    private static ParticleSystem Burst(int count = 20, bool playOnAwake = true, bool loop = false)
    {
        var o = new SceneObject("Effect");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Loop = loop;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0;
        ps.Bursts = [new ParticleBurst(0, count)];
        ps.StartLifetime = 1f;
        ps.Seed = 1;
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Emission ends at 0.5 s but the particles live for 1 s, so in between the system is no longer
    /// emitting yet still playing. It reports stopped only when the last particle is gone, hence
    /// the window of 1 to 1.2 s.
    /// </summary>
    [Fact]
    public void A_burst_plays_then_reports_stopped_once_its_particles_died()
    {
        var ps = Burst();
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsStopped);
        _host.Frame();
        Assert.Equal(20, ps.ParticleCount);
        _host.RunFor(0.9f); // duration over, particles still alive
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsStopped);
        Assert.True(_host.RunUntil(() => ps.IsStopped, 60));
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(Time.Elapsed is >= 1f and < 1.2f, $"stopped at {Time.Elapsed}");
    }

    /// <summary>
    /// After Stop, IsPlaying is false at once in both cases, but IsStopped waits for live particles
    /// unless they are cleared. Running 1.1 s outlasts the 1 s lifetime, so both cases end empty.
    /// </summary>
    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, false)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, true)]
    public void Stop_ends_emission_and_optionally_clears(ParticleStopBehavior behavior, bool stoppedAtOnce)
    {
        var ps = Burst(loop: true);
        _host.RunFrames(3);
        ps.Stop(behavior: behavior);
        Assert.False(ps.IsPlaying);
        Assert.Equal(stoppedAtOnce, ps.IsStopped);
        _host.RunFor(1.1f);
        Assert.True(ps.IsStopped);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_keeps_emitting_and_rate_emission_follows_time()
    {
        var o = new SceneObject("Rain");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 0.25f;
        ps.RateOverTime = 100;
        ps.StartLifetime = 10f;
        _host.RunFor(1f);
        Assert.True(ps.IsPlaying);
        // 100 particles a second for 1 s, none of which die within their 10 s lifetime, gives
        // about 100. The range allows for frame rounding, and the run spans four 0.25 s loops.
        Assert.InRange(ps.ParticleCount, 95, 101);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_unscaled_systems_carry_on()
    {
        var scaled = Burst();
        var unscaled = Burst();
        unscaled.UseUnscaledTime = true;
        _host.Frame();
        var before = scaled.Particles[0].Position;
        Time.TimeScale = 0;
        // Two seconds exceed the 1 s lifetime, so the unscaled system finishes while the scaled
        // one has not aged.
        _host.RunFor(2f);
        Assert.Equal(before, scaled.Particles[0].Position);
        Assert.True(scaled.IsPlaying);
        Assert.True(unscaled.IsStopped);
        Time.TimeScale = 1;
        Assert.True(_host.RunUntil(() => scaled.IsStopped, 90));
    }

    [Fact]
    public void Without_play_on_awake_a_system_is_stopped_until_played()
    {
        var ps = Burst(playOnAwake: false);
        _host.RunFrames(2);
        Assert.True(ps.IsStopped);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        _host.Frame();
        Assert.Equal(20, ps.ParticleCount);
        // Clear removes the particles but does not stop the system.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Reactivating_a_pooled_copy_plays_it_again()
    {
        var template = Burst();
        var copy = EngineObject.Instantiate(template.SceneObject).GetComponent<ParticleSystem>()!;
        _host.Frame();
        Assert.Equal(20, copy.ParticleCount);
        // Deactivating stops the copy at once, with no frame in between; activating it again
        // replays the burst through play on awake.
        copy.SceneObject.SetActive(false);
        Assert.True(copy.IsStopped);
        copy.SceneObject.SetActive(true);
        _host.Frame();
        Assert.True(copy.IsPlaying);
        Assert.Equal(20, copy.ParticleCount);
        Assert.Equal(20, template.ParticleCount);
    }

    [Fact]
    public void Particles_respect_the_cap_and_gravity_pulls_them_down()
    {
        var ps = Burst(count: 50);
        ps.MaxParticles = 10;
        ps.GravityModifier = 1;
        ps.StartSpeed = 0;
        // The system was activated before the cap was set, so it is emptied and restarted to make
        // the burst run under the new settings. With a start speed of 0, gravity alone moves the
        // particles.
        ps.Clear();
        ps.Stop();
        ps.Play();
        _host.Frame();
        Assert.Equal(10, ps.ParticleCount);
        var y0 = ps.Particles[0].Position.Y;
        _host.RunFor(0.5f);
        Assert.True(ps.Particles[0].Position.Y < y0 - 0.5f);
        ps.Evaluate(ps.Particles[0], out var colour, out var size);
        Assert.InRange(colour.A, 0f, 1f);
        Assert.True(size > 0);
    }

    [Fact]
    public void A_huge_rate_fills_the_cap_and_leaves_no_backlog_once_lowered()
    {
        var ps = Burst(count: 0, loop: true);
        ps.MaxParticles = 10;
        // One frame at this rate asks for far more particles than an int can count. The cap must
        // hold, and the unmet demand must not be emitted after the rate drops to 0.
        ps.RateOverTime = 1e30f;
        _host.Frame();
        Assert.Equal(10, ps.ParticleCount);
        ps.RateOverTime = 0;
        ps.Clear();
        _host.Frame();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Shapes_emit_where_they_say()
    {
        var o = new SceneObject("Ring");
        o.Transform.Position = new Vector3(5, 0, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 2;
        ps.StartSpeed = 0;
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.Emit(30);
        // Positions are compared in world space: with a radius of 2 around (5, 0, 0), the
        // particles sit on the rim and not inside the disc.
        foreach (var p in ps.Particles)
            Assert.Equal(2f, Vector3.Distance(p.Position, o.Transform.Position), 3);
    }
}
