/*
 * Tests when a ball counts as having gone through a net and what the net does in reply. A net has
 * an upper and a lower volume, each remembering the last ball it met, and a ball clears the net
 * when it passes the upper one first. Some tests throw balls with planned swipes, while one moves
 * balls by hand to control the path exactly. The results are read from the net, from Block's count
 * of cleared nets and from the cloths in MapManager.
 */
using System.Numerics;
using Engine;
using Game.Builders;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>When a ball counts: the two volumes of a net, the shake, the radius changes and the grey tint.</summary>
[Collection("Engine")]
public sealed class NetTests : GameplayTestBase
{
    /// <summary>
    /// Starts play and lets 0.4 s pass before handing over the driver, so that the tests begin with
    /// a ball in the hand.
    /// </summary>
    private static GameplayDriver Playing(int level)
    {
        var d = new GameplayDriver(level);
        d.StartPlay();
        d.Host.RunFor(0.4f);
        return d;
    }

    [Fact]
    public void Two_balls_through_one_net_report_it_once_and_both_tint_it_grey()
    {
        var d = Playing(2);
        var net = FlickPlanner.Nets(Block.Instance)[1];
        var renderer = net.Lower.meshRenderer!;
        var celebration = net.Lower.celebrityObject!;

        d.Swipe(d.Aim(net)!.Value);
        Assert.True(d.Host.RunUntil(() => net.IsCleared, 150), "the first ball did not go through");
        Assert.Equal(1, Block.Instance!.countClearNet);
        Assert.True(celebration.ActiveSelf);
        Assert.Equal(1, GameplaySound.Played[(int)GameplaySound.Cue.Clear]);
        d.Host.RunFor(1.1f);
        // Read 1.1 s after the ball went through, which leaves time for the change of colour to
        // finish.
        Assert.Equal(NetController.ClearedColor, renderer.MaterialFor(2)!.Color);
        // the net's lines follow the net colour; the other nets stay white
        Assert.Equal(NetController.ClearedColor, net.Rim.GetComponentInChildren<ClothNet>()!.LineColor);
        var other = FlickPlanner.Nets(Block.Instance)[0];
        Assert.Equal(NetKit.NetWhite, other.Lower.meshRenderer!.MaterialFor(2)!.Color);
        d.Host.RunFor(1f);
        // The celebration was on right after the clear and must be off 2.1 s later (1.1 + 1).
        Assert.False(celebration.ActiveSelf);

        // Taken before the swipe, because the hand moves on to another ball after a throw.
        var second = d.Hand.ballObject!;
        d.Swipe(d.Aim(net)!.Value);
        // IsCleared has been true since the first ball, so it cannot tell when the second one
        // arrives. The ball remembered by the lower volume can.
        Assert.True(d.Host.RunUntil(() => ReferenceEquals(net.Lower.ballObj, second), 150), "the second ball did not go through");
        Assert.Equal(1, Block.Instance!.countClearNet);
        Assert.Equal(1, GameplaySound.Played[(int)GameplaySound.Cue.Clear]);
        Assert.False(celebration.ActiveSelf, "the celebration shows once");
    }

    [Fact]
    public void A_ball_coming_up_from_below_clears_nothing()
    {
        var d = Playing(1);
        var net = FlickPlanner.Nets(Block.Instance)[0];
        var ball = Object(d.Manager.ballTemplate!);
        var rim = net.Rim.Position;
        // Lifts the ball in steps of 0.05 from 0.8 below the rim to 0.4 above it, running a frame
        // at each step so that both volumes notice it on the way.
        for (float y = -0.8f; y <= 0.4f; y += 0.05f)
        {
            ball.Transform.Position = rim + new Vector3(0, y, 0);
            d.Host.Frame();
        }
        // Both volumes have met this ball and yet the net is not cleared, which shows that the
        // order decides: lower before upper does not count.
        Assert.Same(ball, net.Lower.ballObj);
        Assert.Same(ball, net.Lower.aboveNetController!.ballObj);
        Assert.False(net.IsCleared);
        Assert.Equal(0, Block.Instance!.countClearNet);

        // the same path downward counts
        var other = Object(d.Manager.ballTemplate!);
        for (float y = 0.4f; y >= -0.8f; y -= 0.05f)
        {
            other.Transform.Position = rim + new Vector3(0, y, 0);
            d.Host.Frame();
        }
        Assert.True(net.IsCleared);
    }

    private static SceneObject Object(SceneObject template) => EngineObject.Instantiate(template);

    [Fact]
    public void A_ball_shrinks_outside_inside_and_on_the_net_and_the_touched_net_shakes()
    {
        // the top net: the ball comes in flat enough to meet the back of the net
        var d = Playing(2);
        var net = FlickPlanner.Nets(Block.Instance)[0];
        var ball = d.Hand.ballObject!;
        var sphere = ball.GetComponent<SphereCollider>()!;
        // Set to a size that differs from those expected later, so that the first change made by
        // the game is sure to be recorded.
        sphere.Radius = 0.2f;
        var radii = new List<float>();
        var shake = net.Rim.Find("NetHolder")!.SceneObject.GetComponent<Animator>()!;
        bool shook = false;
        d.OnFrame = () =>
        {
            if (radii.Count == 0 || radii[^1] != sphere.Radius) radii.Add(sphere.Radius);
            // The shake may be over before the test looks, so the flag is kept once it has been
            // seen in any recorded frame.
            shook |= shake.GetCurrentStateInfo().IsName("Shake");
        };
        d.Swipe(d.Aim(net)!.Value);
        for (int i = 0; i < 120; i++) d.Step();
        Assert.True(net.IsCleared);
        // radii[0] is the starting 0.2, so radii[1] is the first size the game chose, and it must
        // be 0.15. The sizes 0.135 and 0.1 may come at any later point, as their order depends on
        // how the ball meets the net.
        Assert.True(radii.Count > 1 && radii[1] == 0.15f, string.Join(", ", radii));
        Assert.Contains(0.135f, radii);
        Assert.Contains(0.1f, radii);
        Assert.True(shook, "the net did not shake");
    }

    [Fact]
    public void The_nets_collide_with_the_newest_ball_only()
    {
        var d = Playing(2);
        d.Swipe(d.Aim(FlickPlanner.Nets(Block.Instance)[0])!.Value);
        d.Host.RunFor(0.5f);
        var sphere = d.Hand.ballObject!.GetComponent<SphereCollider>();
        var cloths = MapManager.Instance.listClothes;
        Assert.Equal(3, cloths.Count);
        Assert.All(cloths, c =>
        {
            // Single shows that the new ball took the place of the thrown one in the cloth's list
            // instead of being added beside it.
            var pair = Assert.Single(c.SphereColliders);
            Assert.Same(sphere, pair.First);
            Assert.Same(sphere, pair.Second);
        });
    }
}
