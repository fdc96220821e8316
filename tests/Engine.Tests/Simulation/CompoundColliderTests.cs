/*
 * Checks a collider built from several primitive parts, mostly a ring, by stepping a headless
 * engine at 60 frames a second and reading back positions, ray hits, counters and logs. The
 * constructor starts the host before the test body runs, and xUnit builds a new instance for each
 * case, so no test sees another's host. A test places its objects first, then advances time, then
 * asserts, since bodies move only while frames run. The last test uses the same host to check how
 * many fixed steps one frame may run.
 */
using System.Numerics;

namespace Engine.Tests.Simulation;

[Collection("Engine")]
public sealed class CompoundColliderTests : EngineTestBase
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public CompoundColliderTests()
    {
        _host.Start();
    }

    /// <summary>
    /// Builds a ring of 16 parts with centre-line radius 0.45 and tube radius 0.03, so the hole has
    /// radius 0.42. Without the kinematic flag no Rigidbody is added and the ring is static.
    /// </summary>
    private static CompoundCollider Rim(Vector3 at, bool kinematic)
    {
        var o = new SceneObject("Rim");
        o.Transform.Position = at;
        var rim = o.AddComponent<CompoundCollider>().SetRing(0.45f, 0.03f, 16);
        if (kinematic) o.AddComponent<Rigidbody>().IsKinematic = true;
        return rim;
    }

    private static Rigidbody Ball(Vector3 at, float radius = 0.12f)
    {
        var b = new SceneObject("Ball");
        b.Transform.Position = at;
        b.AddComponent<SphereCollider>().Radius = radius;
        return b.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(false, 0f, true)]     // through the middle of a static ring
    [InlineData(false, 0.45f, false)] // onto its tube
    [InlineData(true, 0f, true)]      // the same on a kinematic ring
    [InlineData(true, 0.45f, false)]
    public void A_ball_falls_through_the_ring_or_stops_on_its_tube(bool kinematic, float x, bool through)
    {
        // The ball of radius 0.12 clears the hole of 0.42 by 0.30 when x is 0, and sits right
        // above the tube when x is 0.45.
        Rim(new Vector3(0, 2, 0), kinematic);
        var ball = Ball(new Vector3(x, 3, 0));
        _host.RunFor(1f);
        // An unhindered fall of one second covers about 4.9 m, from 3 to about -1.9. A ball caught
        // by the tube may still roll off it, so being pushed outward past 0.5 also counts as
        // stopped.
        if (through) Assert.True(ball.Transform.Position.Y < 1.5f, $"the ball stopped at {ball.Transform.Position.Y}");
        else Assert.True(ball.Transform.Position.Y > 1.5f || MathF.Abs(ball.Transform.Position.X) > 0.5f,
            $"the ball passed through the tube to {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0.45f)]
    public void Rays_meet_the_tube_at_its_surface(float dirX, float originX)
    {
        // A non-zero dirX selects the horizontal ray; originX matters only for the downward one.
        var rim = Rim(new Vector3(0, 2, 0), kinematic: false);
        // from the centre outwards the tube's inside lies at 0.42; from above onto the tube its top at 2.03
        var ray = dirX != 0 ? new Ray(new Vector3(0, 2, 0), Vector3.UnitX) : new Ray(new Vector3(originX, 5, 0), -Vector3.UnitY);
        Assert.True(Physics.Raycast(ray, out var hit, 10f));
        Assert.Same(rim, hit.Collider);
        float expected = dirX != 0 ? 0.42f : 5f - 2.03f;
        Assert.InRange(hit.Distance, expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void A_moving_kinematic_ring_pushes_a_ball_and_reports_itself_as_the_collider()
    {
        // The tube spans heights 0.12 to 0.18 and the ball 0 to 0.24, so the ring's trailing side
        // must run into the ball.
        var rim = Rim(new Vector3(0, 0.15f, 0), kinematic: true);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var ball = Ball(new Vector3(0, 0.12f, 0));
        var log = ball.SceneObject.AddComponent<PhysicsRecorder>();
        for (int i = 0; i < 90; i++)
        {
            // Steps of 0.02 over 90 frames carry the ring 1.8 m. The ball starts about 0.3 from
            // the trailing side, so it should end near 1.5 or beyond.
            rim.Transform.Position += new Vector3(0.02f, 0, 0);
            _host.Frame();
        }
        Assert.True(ball.Transform.Position.X > 1f, $"the ball stayed at {ball.Transform.Position}");
        Assert.Contains("CollisionEnter:Rim", log.Log);
        Assert.Equal(16, rim.PartCount);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_moves_once_per_step()
    {
        var rim = Rim(new Vector3(0, 2, 0), kinematic: true);
        var system = EngineLoop.GetSystem<PhysicsSystem>();
        // Two frames bring the body into the simulation, so pose writes made while setting up are
        // not counted below.
        _host.RunFrames(2);
        int before = system.PoseWrites;
        for (int i = 0; i < 60; i++)
        {
            rim.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 2, 0);
            rim.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            _host.Frame();
        }
        Assert.Equal(before, system.PoseWrites); // the step's own motion is the only move
        // The last pass of the loop has i = 59, so the body must stand at sin(5.9), about -0.374.
        var expected = new Vector3(MathF.Sin(59 * 0.1f), 2, 0);
        Assert.True(Vector3.Distance(rim.AttachedRigidbody!.Position, expected) < 1e-4f);
    }

    [Fact]
    public void An_instantiated_rim_has_its_own_parts()
    {
        var rim = Rim(new Vector3(0, 2, 0), kinematic: true);
        var copy = EngineObject.Instantiate(rim.SceneObject, new Vector3(3, 2, 0), Quaternion.Identity).GetComponent<CompoundCollider>()!;
        // The extra sphere goes to the copy alone. If both rims shared one part list, the original
        // would count 17 too.
        copy.AddSphere(Vector3.Zero, 0.05f);
        Assert.Equal((16, 17), (rim.PartCount, copy.PartCount));
        // X 3.45 is the copy's centre plus the ring radius, right above its tube, so the ball
        // tests the copied parts and not the added sphere.
        var ball = Ball(new Vector3(3.45f, 3, 0));
        _host.RunFor(1f);
        Assert.True(ball.Transform.Position.Y > 1.5f || MathF.Abs(ball.Transform.Position.X - 3) > 0.5f, "the copy does not collide");
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void Bad_parts_are_refused_and_the_rest_kept(string kind)
    {
        var rim = Rim(Vector3.Zero, kinematic: false);
        // ThrowsAny also accepts types derived from ArgumentException, so the three kinds of bad
        // part may throw different ones.
        Assert.ThrowsAny<ArgumentException>(() =>
        {
            switch (kind)
            {
                case "sphere": rim.AddSphere(Vector3.Zero, 0); break;
                case "capsule": rim.AddCapsule(Vector3.Zero, new Vector3(float.NaN, 0, 0), 0.1f); break;
                default: rim.AddBox(Vector3.Zero, new Vector3(1, -1, 1), Quaternion.Identity); break;
            }
        });
        Assert.Equal(16, rim.PartCount);
        // Two segments cannot close a ring. The count after the refusal shows that the old parts
        // were not cleared before the argument was checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => rim.SetRing(0.4f, 0.03f, 2));
        Assert.Equal(16, rim.PartCount);
    }

    [Fact]
    public void A_compound_of_parts_on_a_dynamic_body_falls_and_rests_on_its_lowest_part()
    {
        var o = new SceneObject("Dumbbell");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<CompoundCollider>()
            .AddSphere(new Vector3(-0.5f, 0, 0), 0.2f)
            .AddSphere(new Vector3(0.5f, 0, 0), 0.2f)
            .AddCapsule(new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), 0.05f);
        o.AddComponent<Rigidbody>();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        _host.RunFor(3f);
        // The end spheres of radius 0.2 hold the centre at 0.2. Were only the bar of radius 0.05
        // to collide, the body would sink to 0.05 and miss the range.
        Assert.InRange(o.Transform.Position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void A_frame_owing_many_fixed_steps_runs_at_most_the_cap_and_says_so_once()
    {
        var warnings = new List<string>();
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Time.FixedDeltaTime = 1f / 600f; // ten steps owed per frame
        _host.RunFrames(3);
        // Equality holds only if the cap is reached in each of the three frames.
        Assert.Equal(3 * Time.MaximumFixedStepsPerFrame, counter.Count);
        Assert.Single(warnings, w => w.Contains("fixed steps"));
        Time.MaximumFixedStepsPerFrame = 20;
        _host.RunFrames(1);
        // With the cap at 20 the frame can run its ten steps, give or take one for rounding. The
        // default constant is used for the earlier frames because the property has just been
        // changed. Carrying over the steps cut before would overshoot the range.
        Assert.InRange(counter.Count - 3 * Time.DefaultMaximumFixedSteps, 9, 11);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumFixedStepsPerFrame = 0);
    }

    /// <summary>
    /// Counts fixed steps through FixedUpdate and is never reset, so assertions must subtract what
    /// earlier frames added.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }
}
