/*
 * Tests how a pointer swipe becomes a throw: when a release is accepted, how its speed becomes a
 * strength, and how wide aims are adjusted. It then follows the ball through spin, rim sounds and
 * reuse. Most tests start with Playing, send a flick through the driver, run the host for a while
 * and look at the hand and the ball. ThrowOf, the ball ring and the curve helper are called
 * directly, without a swipe.
 */
using System.Numerics;
using Engine;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The flick rules, read from real pointer input in the gameplay scene.</summary>
[Collection("Engine")]
public sealed class ShootingTests : GameplayTestBase
{
    /// <summary>
    /// The 0.4 s after StartPlay let the hand get ready; a flick sent sooner could be ignored for
    /// reasons that the test is not about.
    /// </summary>
    private static GameplayDriver Playing(int level = 1)
    {
        var d = new GameplayDriver(level);
        d.StartPlay();
        d.Host.RunFor(0.4f);
        return d;
    }

    /// <summary>
    /// A ball in the hand is kinematic, so physics leaves it alone. The throw hands it over to
    /// physics, which makes this flag the sign that it has left.
    /// </summary>
    private static bool Thrown(SceneObject ball) => !ball.GetComponent<Rigidbody>()!.IsKinematic;

    [Fact]
    public void An_accepted_flick_throws_and_a_release_within_the_shoot_delay_is_ignored()
    {
        var d = Playing();
        var net = FlickPlanner.Nets(Block.Instance)[0];
        var flick = d.Aim(net)!.Value;
        var ball = d.Hand.ballObject!;
        d.Swipe(flick);
        Assert.Equal(ANIM_STATE.SHOOT, d.Hand.animState);
        // Read straight after the release, before the delay has begun to run down from 0.3 s.
        Assert.Equal(0.3f, d.Hand.shootDelay, 3);
        // a second release 0.15 s later, inside the delay, is ignored
        d.Host.Script.Tap(d.Frame + 8, flick.To);
        d.Host.RunFor(0.12f);
        Assert.True(Thrown(ball));
        Assert.True(ball.GetComponent<BallController>()!.isShooted);
        d.Host.RunFor(0.6f);
        var next = d.Hand.ballObject!;
        Assert.NotSame(ball, next);
        Assert.Equal(ANIM_STATE.NORMAL, d.Hand.animState);
        Assert.False(Thrown(next));
        // Two balls, the thrown one and the one now in the hand, show that the second release had
        // no effect: a second throw would have called for a third ball.
        Assert.Equal(2, d.Manager.listBalls.Count);
    }

    [Fact]
    public void A_release_over_no_goal_throws_nothing_but_keeps_the_strength()
    {
        var d = Playing();
        var ball = d.Hand.ballObject!;
        // straight up the left edge of the view: no net there
        var flick = new FlickPlanner.Flick(new Vector2(60, 1800), new Vector2(60, 900), 15, default, 0);
        d.Swipe(flick);
        d.Host.RunFrames(10);
        Assert.Equal(ANIM_STATE.NORMAL, d.Hand.animState);
        Assert.False(Thrown(ball));
        Assert.Same(ball, d.Hand.ballObject);
        // The strength is the distance over twice the screen height per second: 900 px in 15
        // frames at 60 a second gives 900 / (0.25 * 2 * 1920) = 0.9375. It is stored even though
        // nothing was thrown.
        Assert.Equal(900f / (15 / 60f * 2 * 1920), d.Hand.multiply, 3);
    }

    /// <summary>
    /// The strength is kept between 0.2 and 1.2. The second case is inside the range: 960 / (0.5 *
    /// 3840) = 0.5. The last one covers 10 px in 0.5 s, about 0.005, and a downward flick is
    /// negative, so both are raised to 0.2.
    /// </summary>
    [Theory]
    [InlineData(1919, 0, 15, 1.2f)]       // the full height in 0.25 s: 2, clamped
    [InlineData(1500, 540, 30, 0.5f)]     // 960 px in 0.5 s
    [InlineData(600, 1400, 20, 0.2f)]     // downward
    [InlineData(1000, 990, 30, 0.2f)]     // barely moving
    public void The_strength_is_the_flicks_speed_against_the_screen_height(float fromY, float toY, int frames, float expected)
    {
        var d = Playing();
        d.Swipe(new FlickPlanner.Flick(new Vector2(60, fromY), new Vector2(60, toY), frames, default, 0));
        Assert.Equal(expected, d.Hand.multiply, 3);
    }

    /// <summary>
    /// The cases sit on both sides of the limits. Up to 0.5 the force is 39; at 0.75 it is 45 with
    /// the side unchanged; at 0.8 the force stays 45 but the side is pulled in to 0.2, keeping its
    /// sign. Height and depth pass through as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 39f, 0f)]
    [InlineData(0.5f, 39f, 0.5f)]
    [InlineData(0.75f, 45f, 0.75f)]
    [InlineData(0.8f, 45f, 0.2f)]
    [InlineData(-0.8f, 45f, -0.2f)]
    [InlineData(-0.75f, 45f, -0.75f)]
    public void Wide_aims_use_the_stronger_force_and_a_pulled_in_side(float dx, float force, float x)
    {
        var d = new Vector3(dx, 0.5f, -0.3f);
        var (f, dir) = HandController.ThrowOf(d);
        Assert.Equal(force, f);
        Assert.Equal(x, dir.X, 5);
        Assert.Equal((d.Y, d.Z), (dir.Y, dir.Z));
    }

    [Theory]
    [InlineData(GAME_STATE.PREPARING)]
    [InlineData(GAME_STATE.DUNKING)]
    [InlineData(GAME_STATE.PAUSING)]
    [InlineData(GAME_STATE.FINISHING)]
    public void No_flick_is_read_unless_playing(GAME_STATE state)
    {
        var d = Playing();
        // The state is changed after Playing has made the hand ready, so the state alone can be
        // what stops the flick.
        d.Manager.gameState = state;
        var ball = d.Hand.ballObject!;
        d.Swipe(d.Aim(FlickPlanner.Nets(Block.Instance)[0])!.Value);
        d.Host.RunFrames(10);
        Assert.Equal(ANIM_STATE.NORMAL, d.Hand.animState);
        Assert.False(Thrown(ball));
    }

    /// <summary>
    /// Shows that aiming matters: strengths of 0.85 and 1.15 are far enough off for the ball to
    /// miss the middle net of level 2.
    /// </summary>
    [Theory]
    [InlineData(0.85f)]
    [InlineData(1.15f)]
    public void A_careless_flick_misses(float strength)
    {
        var d = Playing(2);
        var net = FlickPlanner.Nets(Block.Instance)[1];
        d.Swipe(d.Aim(net, strength)!.Value);
        d.Host.RunFor(3f);
        Assert.False(net.IsCleared);
    }

    [Theory]
    [InlineData(GIMMICK_TYPE.GM_1_NORMAL, LOCATION_TYPE.LCT_11, "", 0)]
    [InlineData(GIMMICK_TYPE.GM_1_NORMAL, LOCATION_TYPE.LCT_21, "", 0)]
    [InlineData(GIMMICK_TYPE.GM_1_NORMAL, LOCATION_TYPE.LCT_31, "", 0)]
    [InlineData(GIMMICK_TYPE.GM_4_ROPE, LOCATION_TYPE.LCT_11, "", 0)]
    [InlineData(GIMMICK_TYPE.GM_4_ROPE, LOCATION_TYPE.LCT_21, "", 0)]
    [InlineData(GIMMICK_TYPE.GM_4_ROPE, LOCATION_TYPE.LCT_22, "1", 0)]   // the upper net of two on one rope
    [InlineData(GIMMICK_TYPE.GM_5_OBSTACLE, LOCATION_TYPE.LCT_21, "", 0)]
    public void A_brisk_flick_at_the_clamp_drops_the_ball_through_a_top_row_net(GIMMICK_TYPE type, LOCATION_TYPE at, string detail, int index)
    {
        var d = new GameplayDriver(1);
        // Replaces the level's own block before play starts, so that the net under test is the one
        // described by the case.
        d.PlaceBlock(new GimmickInfo(0, 0, type, at, detail));
        d.StartPlay();
        d.Host.RunFor(0.4f);
        var net = FlickPlanner.Nets(Block.Instance)[index];
        // A path may not be open at once, as with the obstacle, so the test waits for one. The
        // next line plans again in the same frame, which is why its result can be used without a
        // null check.
        Assert.True(d.Host.RunUntil(() => d.Aim(net) != null, 600));
        var aimed = d.Aim(net)!.Value;
        // half the screen height in 8 frames: 1.8, clamped to 1.2
        var brisk = new FlickPlanner.Flick(aimed.To + new Vector2(0, Screen.Height * 0.5f), aimed.To, 8, aimed.Aim, 1.2f);
        d.Swipe(brisk);
        Assert.Equal(1.2f, d.Hand.multiply, 4);
        d.Host.RunFor(3f);
        Assert.True(net.IsCleared);
    }

    [Fact]
    public void A_ball_knocking_on_the_rim_plays_the_rim_sound_a_few_times_a_second_at_most()
    {
        var d = Playing();
        var net = FlickPlanner.Nets(Block.Instance)[0];
        // Aims 0.3 to the side of the net's centre, so that the ball strikes the rim instead of
        // dropping cleanly through.
        d.Swipe(FlickPlanner.Plan(d.Camera, net.Rim.Position + new Vector3(0.3f, 0, 0), d.Dt)!.Value);
        d.Host.RunFor(2.5f);
        int knocks = GameplaySound.Played[(int)GameplaySound.Cue.Dribble];
        // At least one knock proves that the rim was hit. The upper limit is the number of whole
        // gaps that fit into the 2.5 s, since two rim sounds must be at least one gap apart.
        Assert.InRange(knocks, 1, (int)(2.5f / GameplaySound.DribbleGap));
    }

    [Fact]
    public void The_ball_spins_in_flight_until_it_touches_something()
    {
        var d = Playing();
        var ball = d.Hand.ballObject!;
        var visual = ball.GetComponent<BallController>()!.childTranform!;
        var before = visual.Rotation;
        d.Swipe(d.Aim(FlickPlanner.Nets(Block.Instance)[0])!.Value);
        d.Host.RunFor(0.5f);
        Assert.True(ball.GetComponent<BallController>()!.isShooted);
        // The dot product of two unit rotations is 1 when they are equal and falls as they move
        // apart; 0.99 stands for a turn of about 16 degrees. The child is measured because it
        // carries the visible spin.
        Assert.True(Quaternion.Dot(before, visual.Rotation) < 0.99f, "the ball did not spin");
        d.Host.RunFor(3f);
        Assert.False(ball.GetComponent<BallController>()!.isShooted);
    }

    [Fact]
    public void The_ring_holds_ten_balls_and_the_eleventh_is_ball_0_again()
    {
        var d = new GameplayDriver(1);
        var gm = d.Manager;
        var names = new List<string>();
        // the hand already took ball "0"
        for (int i = 0; i < 10; i++) names.Add(gm.GetBallObject()!.Name);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"], names);
        Assert.Equal(10, gm.listBalls.Count);
        Assert.Same(gm.listBalls[1], gm.GetBallObject());
    }

    [Fact]
    public void Curve_points_run_from_the_first_control_point_to_the_last()
    {
        var pts = CurverSmoother.MakeSmoothCurve([Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0)], 3f);
        // Three control points with a smoothness of 3 give 3 * 3 = 9 points. Index 4 is halfway,
        // where the curve is a quarter of each end plus half of the middle point: (0.5 + 0.5, 1,
        // 0) = (1, 1, 0).
        Assert.Equal(9, pts.Length);
        Assert.Equal(Vector3.Zero, pts[0]);
        Assert.Equal(new Vector3(2, 0, 0), pts[^1]);
        Assert.Equal(new Vector3(1, 1, 0), pts[4]);
        // A smoothness below 1 counts as 1, so two control points still give two points. A single
        // point has no curve to follow and comes back as it is.
        Assert.Equal(2, CurverSmoother.MakeSmoothCurve([Vector3.One, Vector3.Zero], 0.2f).Length);
        Assert.Equal([Vector3.One], CurverSmoother.MakeSmoothCurve([Vector3.One], 1f));
    }
}
