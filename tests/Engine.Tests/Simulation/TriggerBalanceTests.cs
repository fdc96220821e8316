/*
 * Checks that physics enter and exit callbacks stay in balance: a pair that opens must close once,
 * however it ends. The tests build a scene by hand on a headless host stepping at 1/60 s, run a
 * few frames so that contact is found, then switch off, destroy or move one side and run on.
 * Recorder components on the objects collect the callbacks in order, and the tests compare the
 * whole log, so a missing, doubled or misordered callback fails. The last test also checks where
 * the ball was when a callback came.
 */
using System.Numerics;

namespace Engine.Tests.Simulation;

/// <summary>
/// The engine is reached through static members such as EngineObject.Destroy, and xUnit does not
/// run classes of one collection in parallel.
/// </summary>
[Collection("Engine")]
public sealed class TriggerBalanceTests : EngineTestBase
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public TriggerBalanceTests()
    {
        _host.Start();
    }

    /// <summary>
    /// A 2-unit trigger cube left at its default position, so it reaches 1 unit from its centre
    /// along each axis. It has no Rigidbody; the ball brings one.
    /// </summary>
    private static SceneObject Zone()
    {
        var t = new SceneObject("Zone");
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return t;
    }

    /// <summary>
    /// Without gravity the ball stays where it is put, so only the test's own action can end the
    /// overlap.
    /// </summary>
    private static SceneObject Ball(Vector3 at)
    {
        var b = new SceneObject("Ball");
        b.Transform.Position = at;
        b.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = b.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return b;
    }

    public enum Leave { DeactivateBall, DeactivateZone, DisableBallCollider, DisableZoneCollider, DestroyBall, DestroyZone }

    [Theory]
    [InlineData(Leave.DeactivateBall)]
    [InlineData(Leave.DeactivateZone)]
    [InlineData(Leave.DisableBallCollider)]
    [InlineData(Leave.DisableZoneCollider)]
    [InlineData(Leave.DestroyBall)]
    [InlineData(Leave.DestroyZone)]
    public void Leaving_the_world_on_either_side_sends_one_exit(Leave how)
    {
        var zone = Zone();
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var ball = Ball(Vector3.Zero);
        var ballLog = ball.AddComponent<PhysicsRecorder>();
        // The enter must already be logged before the ball or zone goes, or there would be no open
        // pair to close.
        _host.RunFrames(3);
        switch (how)
        {
            case Leave.DeactivateBall: ball.SetActive(false); break;
            case Leave.DeactivateZone: zone.SetActive(false); break;
            case Leave.DisableBallCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Leave.DisableZoneCollider: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.DestroyBall: EngineObject.Destroy(ball); break;
            case Leave.DestroyZone: EngineObject.Destroy(zone); break;
        }
        // Running several frames past the change gives a second, unwanted exit the chance to show
        // up in the exact comparison.
        _host.RunFrames(5);
        // the side that stays hears the exit; so does a side whose object still listens (only its collider is off)
        if (how is not (Leave.DeactivateZone or Leave.DestroyZone)) Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], zoneLog.Log);
        if (how is not (Leave.DeactivateBall or Leave.DestroyBall)) Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone"], ballLog.Log);
        // A ball that was itself switched off or destroyed hears no exit, so its log stops at the
        // enter.
        if (how is Leave.DeactivateBall or Leave.DestroyBall) Assert.Equal(["TriggerEnter:Zone"], ballLog.Log);
    }

    [Fact]
    public void A_ball_reactivated_inside_is_entered_once_and_left_once()
    {
        var zone = Zone();
        var log = zone.AddComponent<PhysicsRecorder>();
        var ball = Ball(Vector3.Zero);
        _host.RunFrames(3);
        ball.SetActive(false);
        _host.RunFrames(3);
        ball.SetActive(true);
        _host.RunFrames(3);
        // off and on within one frame: the pair closes and opens again
        ball.SetActive(false);
        ball.SetActive(true);
        _host.RunFrames(3);
        // The zone ends at x = 1 and the ball's radius is 0.2, so contact ends beyond 1.2 and x =
        // 5 is well clear. This move supplies the third exit; the first two come from the
        // deactivations.
        ball.Transform.Position = new Vector3(5, 0, 0);
        _host.RunFrames(3);
        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball", "TriggerEnter:Ball", "TriggerExit:Ball", "TriggerEnter:Ball", "TriggerExit:Ball"], log.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collision_pair_closed_by_deactivation_sends_its_exit(bool destroy)
    {
        var ground = new SceneObject("Ground");
        // The box is 1 high, so its top lies at -0.5 + 0.5 = 0. The ball's underside starts at 0.5
        // - 0.2 = 0.3 and has to fall before it touches.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var log = ground.AddComponent<PhysicsRecorder>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        _host.RunFor(1f);
        Assert.Equal(["CollisionEnter:Ball"], log.Log);
        if (destroy) EngineObject.Destroy(ball); else ball.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball"], log.Log);
    }

    /// <summary>Writes each trigger callback with the fixed step it came in and the ball's height then.</summary>
    private sealed class StepRecorder : Component
    {
        public readonly List<(string what, int step, float y)> Log = new();
        /// <summary>
        /// Rounding, not truncating, keeps a float sum just under a whole step, such as 2.9999,
        /// from counting as step 2.
        /// </summary>
        private int Step => (int)MathF.Round(Time.FixedElapsed * 60);
        protected override void OnTriggerEnter(Collider other) => Log.Add(("enter " + other.Name, Step, Transform.Position.Y));
        protected override void OnTriggerExit(Collider other) => Log.Add(("exit " + other.Name, Step, Transform.Position.Y));
    }

    [Fact]
    public void A_fast_continuous_ball_is_reported_leaving_in_the_step_it_leaves()
    {
        // 30 m/s is half a metre per step: each volume is entered in one step and left in the next
        Trigger("Upper", 2f, 0.3f);
        Trigger("Lower", 1.4f, 0.3f);
        // Ball centres go 3.05, 2.55, 2.05, 1.55, 1.05. With the radius added, Upper is touched
        // from 2.2 down to 1.8 and Lower from 1.6 to 1.2. So 2.05 enters Upper, 1.55 leaves it and
        // enters Lower in the same step, and 1.05 leaves Lower.
        var ball = Ball(new Vector3(0, 3.05f, 0));
        ball.GetComponent<SphereCollider>()!.Radius = 0.05f;
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.ContinuousCollision = true;
        rb.Velocity = new Vector3(0, -30, 0);
        var log = ball.AddComponent<StepRecorder>();
        _host.RunFrames(10);
        Assert.Equal(["enter Upper", "exit Upper", "enter Lower", "exit Lower"], log.Log.Select(e => e.what));
        foreach (var (what, _, y) in log.Log)
        {
            // The highest ball centre that still touches: volume centre plus half its height plus
            // the ball's radius, 2.2 for Upper. The bottom is lower by the full height and the
            // ball's diameter, 1.8. A callback one step late would fall outside the half-metre
            // window checked below.
            float top = (what.EndsWith("Upper", StringComparison.Ordinal) ? 2f : 1.4f) + 0.15f + 0.05f;
            float bottom = top - 0.3f - 0.1f;
            // a step's callbacks see the ball where the step left it, so each came in the step it happened
            if (what.StartsWith("exit", StringComparison.Ordinal)) Assert.True(y < bottom && y > bottom - 0.5f, $"{what} reported with the ball at {y}");
            else Assert.True(y < top && y > top - 0.5f, $"{what} reported with the ball at {y}");
        }
    }

    private static void Trigger(string name, float y, float height)
    {
        var t = new SceneObject(name);
        t.Transform.Position = new Vector3(0, y, 0);
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, height, 1);
        box.IsTrigger = true;
    }
}
