/*
 * Runs a cloth net in a headless host and checks that it hangs, swings, sleeps and freezes as
 * expected. The host starts in the constructor, before a test creates its net, and time passes
 * only through the frames the test runs. Points come in world space with the pinned rim first, so
 * index Segments is the first free particle. Tests copy the points as a rest shape and measure
 * later movement against it.
 */
using System.Numerics;

namespace Engine.Tests.Simulation;

[Collection("Engine")]
public sealed class ClothNetTests : EngineTestBase
{
    /// <summary>
    /// A frame lasts 1/60 s, so 120 frames are two seconds.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);

    public ClothNetTests()
    {
        _host.Start();
    }

    private static ClothNet Net(Vector3 at)
    {
        var o = new SceneObject("Net");
        o.Transform.Position = at;
        return o.AddComponent<ClothNet>();
    }

    private static SphereCollider Sphere(Vector3 at, float radius)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = at;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>Largest distance of a free particle from its rest place below the rim.</summary>
    private static float Deviation(ClothNet net, Vector3[] rest)
    {
        float max = 0;
        var points = net.LinePoints;
        // Starts after the rim, whose particles follow the transform. Both arrays hold world
        // positions matched by index, so moving the whole net counts as deviation too.
        for (int i = net.Segments; i < points.Length; i++) max = MathF.Max(max, Vector3.Distance(points[i], rest[i]));
        return max;
    }

    /// <summary>
    /// Takes the rest shape in local space and carries the rim through the current matrix, so the
    /// check holds wherever the net has moved. Free particles need only stay within twice the
    /// length plus the top radius.
    /// </summary>
    private static void AssertPinnedAndFinite(ClothNet net, Vector3[] restLocal)
    {
        var points = net.LinePoints;
        var m = net.Transform.LocalToWorldMatrix;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"particle {i} is not finite");
            if (i < net.Segments) Assert.True(Vector3.Distance(p, Vector3.Transform(restLocal[i], m)) < 1e-3f, $"rim particle {i} left the rim");
            else Assert.True(Vector3.Distance(p, net.Transform.Position) < net.Length * 2 + net.TopRadius, $"particle {i} flew off");
        }
    }

    [Fact]
    public void Net_hangs_below_its_rim_as_a_line_mesh()
    {
        var net = Net(new Vector3(0, 3, 0));
        _host.RunFrames(120);

        Assert.True(net.LinesVisible);
        Assert.Equal(Color.White, net.LineColor);
        Assert.Equal(net.Rings * net.Segments, net.LinePoints.Length);
        var indices = net.LineIndices;
        // Indices are read in pairs, one pair per line, so their number must be even.
        Assert.True(indices.Length > 0 && indices.Length % 2 == 0);
        foreach (var i in indices) Assert.InRange(i, 0, net.LinePoints.Length - 1);
        var bottom = net.LinePoints[^1];
        // The lowest ring may hang up to 20 percent shorter or longer than the nominal length.
        Assert.InRange(bottom.Y, 3 - net.Length * 1.2f, 3 - net.Length * 0.8f);
        Assert.Equal(3f, net.LinePoints[0].Y, 4);
    }

    [Fact]
    public void Stays_pinned_and_finite_over_10000_steps_with_balls_pushed_through()
    {
        var net = Net(new Vector3(0, 3, 0));
        // One frame passes before the points are read and brought into local space.
        _host.RunFrames(1);
        var restLocal = new Vector3[net.LinePoints.Length];
        var inv = net.Transform.WorldToLocalMatrix;
        for (int i = 0; i < restLocal.Length; i++) restLocal[i] = Vector3.Transform(net.LinePoints[i], inv);
        var a = Sphere(new Vector3(0, 5, 0), 0.35f);
        var b = Sphere(new Vector3(0, 5, 0), 0.2f);
        // Covers three kinds of pair: the same ball twice, one ball alone, and two different
        // balls.
        net.SphereColliders = [new(a, a), new(b, null), new(a, b)];

        for (int frame = 0; frame < 10_000; frame++)
        {
            // Climbs from 0 towards 1 every 90 frames. Ball a thus sinks from 4.5 to about 0.54,
            // through the rim at 3, and then jumps back up.
            float t = frame % 90 / 90f;
            a.Transform.Position = new Vector3(MathF.Sin(frame * 0.37f) * 0.3f, 4.5f - t * 4f, 0);
            b.Transform.Position = new Vector3(0, 4f - t * 3f, MathF.Cos(frame * 0.21f) * 0.4f);
            if (frame % 500 == 0) b.Transform.Position = new Vector3(0, 2.7f, 0); // a sudden jump into the net
            net.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 2f, 3, 0);
            // Lasts a single frame: the next one puts the net back within 2 of the origin, so the
            // cloth takes two large jumps.
            if (frame == 7000) net.Transform.Position = new Vector3(40, 3, 0); // teleport
            _host.Frame();
        }
        AssertPinnedAndFinite(net, restLocal);
    }

    [Fact]
    public void Net_swings_when_a_ball_passes_and_settles_without()
    {
        var net = Net(new Vector3(0, 3, 0));
        _host.RunFrames(240);
        // Copied after four seconds of settling, since later frames move the points.
        var rest = net.LinePoints.ToArray();
        var ball = Sphere(new Vector3(0.1f, 4, 0), 0.4f);

        _host.RunFrames(30);
        Assert.True(Deviation(net, rest) < 0.01f, "a ball the net was not given does not move it");

        net.SphereColliders = [new(ball)];
        float max = 0;
        // Lowers the ball by 45 * 0.08 = 3.6, from 4 to 0.4, and keeps the largest deviation,
        // because the net may have swung back by the end.
        for (int i = 0; i < 45; i++)
        {
            ball.Transform.Position += new Vector3(0, -0.08f, 0);
            _host.Frame();
            max = MathF.Max(max, Deviation(net, rest));
        }
        Assert.True(max > 0.1f, $"the net moved only {max}");
        // Particles may sink up to 0.05 into the ball.
        foreach (var p in net.LinePoints)
            Assert.True(Vector3.Distance(p, ball.WorldCenter) >= ball.WorldRadius - 0.05f, "particles stay outside the ball");
    }

    [Fact]
    public void Can_be_enabled_later_and_starts_from_the_current_transform()
    {
        var net = Net(Vector3.Zero);
        net.Enabled = false;
        _host.RunFrames(5);
        Assert.False(net.LinesVisible);

        net.Transform.Position = new Vector3(5, 2, 0);
        net.Enabled = true;
        Assert.True(net.LinesVisible);
        // No frame has run since enabling, so the points must already be placed from the new
        // transform. Point 0 lies on the rim in the +X direction.
        Assert.Equal(new Vector3(5, 2, 0) + new Vector3(net.TopRadius, 0, 0), net.LinePoints[0]);
        _host.RunFrames(60);
        Assert.All(net.LinePoints.ToArray(), p => Assert.InRange(p.X, 4f, 6f));
    }

    [Fact]
    public void TimeScale_zero_freezes_the_net()
    {
        var net = Net(new Vector3(0, 3, 0));
        // The sideways pull sets the net in motion, so the exact equality below shows that time
        // stopped, not that the net had settled.
        net.ExternalAcceleration = new Vector3(4, 0, 0);
        _host.RunFrames(10);
        var before = net.LinePoints.ToArray();
        Time.TimeScale = 0;
        _host.RunFrames(30);
        Assert.Equal(before, net.LinePoints.ToArray());
    }
    [Fact]
    public void A_net_at_rest_sleeps_in_place_and_wakes_when_its_rim_moves_or_a_ball_comes_near()
    {
        var net = Net(new Vector3(0, 3, 0));
        var ball = Sphere(new Vector3(0.1f, 9, 0), 0.4f);
        net.SphereColliders = [new(ball)];
        // Allows up to 20 seconds. The ball is in the net's list but far above it, and must not
        // keep it awake.
        Assert.True(_host.RunUntil(() => net.IsSleeping, 1200), "a net left alone comes to rest");
        var rest = net.LinePoints.ToArray();
        _host.RunFrames(120);
        // Exact equality: a sleeping net may not drift at all.
        Assert.Equal(rest, net.LinePoints.ToArray());

        net.Transform.Position += new Vector3(0.2f, 0, 0);
        _host.Frame();
        Assert.False(net.IsSleeping);
        Assert.True(Deviation(net, rest) > 0.05f, "a moved rim drags the net along");

        Assert.True(_host.RunUntil(() => net.IsSleeping, 1200));
        // Taken anew because the net has come to rest around its shifted rim; the old shape would
        // already count as deviation.
        rest = net.LinePoints.ToArray();
        float max = 0;
        for (int i = 0; i < 45; i++)
        {
            // The ball jumps from 9 to 4, then sinks to 0.48 in the last step, so it has to wake
            // the net on its way through.
            ball.Transform.Position = new Vector3(0.1f, 4f - i * 0.08f, 0);
            _host.Frame();
            max = MathF.Max(max, Deviation(net, rest));
        }
        Assert.True(max > 0.1f, $"a ball through a sleeping net moved it only {max}");
    }
}
