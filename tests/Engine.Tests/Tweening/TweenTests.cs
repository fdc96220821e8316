/*
 * Checks the easing curves and the life of tweens, sequences and delayed calls on a headless host.
 * The host advances 0.1 s per frame, so RunFrames(5) means half a second and expected values
 * follow from the elapsed time on a linear ease. Creating a tween starts it without a further
 * call, and its values and callbacks arrive as _host runs frames, except where Kill or Complete
 * finishes it at once. Tweens are found again through their target: a scene object, one of its
 * components or a plain id.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenTests : EngineTestBase
{
    /// <summary>
    /// A tenth of a second per frame: the frame counts and expected values in the tests depend on
    /// this step.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f);

    public TweenTests()
    {
        _host.Start();
    }

    /// <summary>
    /// A bare target that only stores what the alpha and colour tweens write, so the tests can read
    /// it back.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget, IColorTarget
    {
        public float Alpha { get; set; }
        public Color Color { get; set; }
    }

    [Theory]
    [InlineData(Ease.Linear)] [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InQuint)] [InlineData(Ease.OutQuint)] [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)] [InlineData(Ease.OutBack)] [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InElastic)] [InlineData(Ease.OutElastic)] [InlineData(Ease.InOutElastic)]
    public void Eases_start_at_0_and_end_at_1_and_are_continuous_at_the_ends(Ease ease)
    {
        // The ends are compared exactly, because a tween that finishes must land on its end value.
        // The ranges below catch a jump right next to either end.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
        // in-out eases are symmetric about the middle
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal) && ease != Ease.InOutElastic)
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
    }

    /// <summary>
    /// Worked from the formulas at 0.5: quadratic 0.5^2 = 0.25, quintic 0.5^5 = 0.03125, sine 1 -
    /// cos(45°) = 0.29289. The out versions are 1 minus the in versions.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.InSine, 0.29289f)]
    public void Eases_have_their_shape_at_the_middle(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_overshoots_and_shake_returns_to_zero()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        // Shake is 0 at both ends, unlike the other eases, so a tween that uses it finishes where
        // it began.
        Assert.Equal(0f, Easing.Evaluate(Ease.Shake, 0f));
        Assert.Equal(0f, Easing.Evaluate(Ease.Shake, 1f));
        Assert.True(MathF.Abs(Easing.Evaluate(Ease.Shake, 0.125f)) > 0.5f);
    }

    [Fact]
    public void Move_reaches_its_end_and_runs_callbacks_in_order()
    {
        var obj = new SceneObject("a");
        var log = new List<string>();
        Tween.Move(obj, new Vector3(10, 0, 0), 1f)
            .SetDelay(0.2f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => { if (log[^1] != "update") log.Add("update"); })
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        _host.RunFrames(1);
        Assert.Empty(log); // still in the delay
        _host.RunFrames(4); // 0.5 s: delay over, 0.3 s in
        Assert.Equal(3f, obj.Transform.Position.X, 3);
        // Reaches 1.5 s, past the end at 0.2 + 1 s, so the tween has also left the active list.
        _host.RunFrames(10);
        Assert.Equal(new[] { "start", "update", "complete", "kill" }, log);
        Assert.Equal(10f, obj.Transform.Position.X, 4);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Start_value_is_taken_when_the_delay_ends()
    {
        var obj = new SceneObject("a");
        Tween.LocalMove(obj, new Vector3(0, 10, 0), 1f).SetDelay(0.5f);
        _host.RunFrames(2);
        // Moved at 0.2 s, while the delay still runs. Halfway through the pass the value is 7.5,
        // midway from 5 to 10; a start value taken at creation would give 5.
        obj.Transform.LocalPosition = new Vector3(0, 5, 0);
        _host.RunFrames(8); // 0.5 s into the pass
        Assert.Equal(7.5f, obj.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Killing_an_objects_tweens_stops_them_with_or_without_completing()
    {
        var a = new SceneObject("a");
        var fader = a.AddComponent<Fader>();
        int completed = 0;
        Tween.Scale(a.Transform, 3f, 1f).OnComplete(() => completed++);
        Tween.Alpha(fader, 1f, 1f).OnComplete(() => completed++);
        var other = Tween.Move(new SceneObject("b"), Vector3.One, 1f);
        _host.RunFrames(2);
        Assert.True(Tween.IsTweening(a));
        // Two tweens are counted: one targets the object's transform and the other its Fader
        // component, and both belong to the object. The tween on "b" is untouched.
        Assert.Equal(2, Tween.Kill(a));
        var scale = a.Transform.LocalScale.X;
        _host.RunFrames(5);
        Assert.Equal(scale, a.Transform.LocalScale.X);
        Assert.Equal(0, completed);
        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsActive);

        Tween.Alpha(fader, 0.5f, 1f).OnComplete(() => completed++);
        // With complete set, the value jumps to its end and OnComplete runs inside this call, with
        // no frame needed.
        Tween.Kill(fader, complete: true);
        Assert.Equal(0.5f, fader.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_tweens_but_not_unscaled_ones()
    {
        float scaled = 0, real = 0;
        Tween.Value(null, 0f, 1f, 1f, v => scaled = v);
        Tween.Value(null, 0f, 1f, 1f, v => real = v).SetUnscaled();
        _host.RunFrames(2);
        Time.TimeScale = 0;
        _host.RunFrames(5);
        // The scaled tween has the first 2 frames only, while the unscaled one has all 7. After
        // the scale returns to 1, three more frames bring the scaled one to 0.5.
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.7f, real, 4);
        Time.TimeScale = 1;
        _host.RunFrames(3);
        Assert.Equal(0.5f, scaled, 4);
    }

    /// <summary>
    /// Destroying the target ends the tween without reaching OnComplete or OnKill, unlike an
    /// explicit kill.
    /// </summary>
    [Fact]
    public void A_destroyed_target_stops_its_tween_silently()
    {
        var obj = new SceneObject("a");
        bool called = false;
        var t = Tween.Move(obj, Vector3.One, 1f).OnComplete(() => called = true).OnKill(() => called = true);
        _host.RunFrames(1);
        EngineObject.Destroy(obj);
        _host.RunFrames(20);
        Assert.False(t.IsActive);
        Assert.False(called);
        Assert.Empty(Captured());
    }

    /// <summary>
    /// Samples every half pass. A frame that lands on the end of a pass shows the end value, so
    /// Restart reads 1 there and not 0, and PingPong with 2 loops finishes back at 0.
    /// OnStepComplete runs once per pass.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f })]
    [InlineData(LoopType.PingPong, 2, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void Loops_restart_or_ping_pong(LoopType type, int loops, float[] expected)
    {
        float v = -1;
        int steps = 0;
        var t = Tween.Value(null, 0f, 1f, 1f, x => v = x).SetLoops(loops, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            _host.RunFrames(5);
            seen.Add(MathF.Round(v, 3));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(loops, steps);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Paused_tweens_hold_until_resumed()
    {
        var obj = new SceneObject("a");
        Tween.Move(obj, new Vector3(1, 0, 0), 1f);
        _host.RunFrames(2);
        // Pause returns how many tweens it held. The 5 frames after it do not count, so the 3
        // after Resume continue from 0.2 to 0.5.
        Assert.Equal(1, Tween.Pause(obj));
        _host.RunFrames(5);
        Assert.Equal(0.2f, obj.Transform.Position.X, 4);
        Tween.Resume(obj);
        _host.RunFrames(3);
        Assert.Equal(0.5f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void Rotate_by_euler_takes_the_short_way_and_colour_and_alpha_reach_their_ends()
    {
        var obj = new SceneObject("a");
        obj.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        var fader = obj.AddComponent<Fader>();
        Tween.LocalRotate(obj.Transform, new Vector3(0, 10, 0), 1f);
        Tween.Color(fader, Color.Red, 1f);
        _host.RunFrames(5);
        // From 350 to 10 the short way is 20 degrees, passing 0 at the midpoint; the long way
        // would be at 180. The angle may read just under 360, so the difference is measured around
        // the circle.
        Assert.Equal(0f, ShortWayTo(obj.Transform.LocalEulerAngles.Y, 0f), 2);
        _host.RunFrames(6);
        Assert.Equal(10f, obj.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(Color.Red, fader.Color);
    }

    [Fact]
    public void A_shake_about_an_axis_returns_to_the_start_and_its_end_value_can_change()
    {
        var obj = new SceneObject("a");
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var start = obj.Transform.LocalRotation;
        var shake = Tween.LocalRotateAround(obj.Transform, Vector3.UnitX, 20f, 0.4f).SetEase(Ease.Shake).SetLoops(-1);
        _host.RunFrames(1);
        Assert.NotEqual(start, obj.Transform.LocalRotation);
        // Changed in the middle of a pass. Four frames make up the 0.4 s pass, where Shake is 0,
        // so the rotation is back at its start whatever the end value is.
        shake.To = 5f;
        _host.RunFrames(3);
        // A dot product near 1 means nearly equal rotations; this limit allows about half a
        // degree.
        Assert.True(Quaternion.Dot(start, obj.Transform.LocalRotation) > 0.99999f);
        Assert.True(shake.IsActive);
    }

    [Fact]
    public void A_sequence_plays_its_items_in_time_order()
    {
        var obj = new SceneObject("a");
        var log = new List<string>();
        float joined = 0;
        var seq = Tween.CreateSequence(obj)
            .AppendCallback(() => log.Add("begin"))
            .Append(Tween.LocalMove(obj, new Vector3(1, 0, 0), 0.5f).OnComplete(() => log.Add("moved")))
            .Join(Tween.Value(null, 0f, 1f, 0.5f, v => joined = v))
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add("after interval"))
            .Append(Tween.LocalMove(obj, new Vector3(1, 2, 0), 0.2f))
            .OnComplete(() => log.Add("done"));
        // 0.5 s of movement, 0.3 s of waiting and 0.2 s of movement. The joined tween runs beside
        // the first move and adds no time.
        Assert.Equal(1.0f, seq.Duration, 5);
        _host.RunFrames(3);
        Assert.Equal(new[] { "begin" }, log);
        Assert.Equal(0.6f, joined, 4);
        // The first move ended at 0.5 s and the interval lasts until 0.8 s, so the second callback
        // has not run yet.
        _host.RunFrames(4); // 0.7 s
        Assert.Equal(new[] { "begin", "moved" }, log);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.LocalPosition);
        _host.RunFrames(4);
        Assert.Equal(new[] { "begin", "moved", "after interval", "done" }, log);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The two calls add different amounts, so a total of 10 shows that the one without a target
    /// ran and the one tied to the hand did not.
    /// </summary>
    [Fact]
    public void A_delayed_call_with_a_target_is_cancelled_with_the_targets_tweens()
    {
        var hand = new SceneObject("hand");
        int calls = 0;
        Tween.DelayedCall(0.3f, () => calls++, hand);
        Tween.DelayedCall(0.3f, () => calls += 10);
        _host.RunFrames(1);
        Tween.Kill(hand);
        _host.RunFrames(5);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void A_repeating_sequence_restarts_its_children_and_completing_it_runs_everything()
    {
        var obj = new SceneObject("a");
        int calls = 0;
        var seq = Tween.CreateSequence()
            .Append(Tween.LocalMove(obj, new Vector3(2, 0, 0), 0.2f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        _host.RunFrames(3); // one pass done, 0.1 s into the second
        Assert.Equal(1, calls);
        // The second pass starts from 0 again, so halfway to 2 is 1. Taking the start value anew
        // from where the first pass ended would leave it at 2.
        Assert.Equal(1f, obj.Transform.LocalPosition.X, 4);
        int completed = 0;
        seq.OnComplete(() => completed++);
        seq.Kill(complete: true);
        Assert.Equal(2f, obj.Transform.LocalPosition.X, 4);
        // Completing finishes the pass in progress, which raises calls from 1 to 2. The third pass
        // is not played out, and OnComplete runs once.
        Assert.Equal((2, 1), (calls, completed));
    }

    /// <summary>
    /// The inner sequence is 0.2 s long, so 3 frames end one outer pass and reach the middle of the
    /// next. Its callback must run again in the second pass, which shows that the inner sequence is
    /// rewound with the outer one.
    /// </summary>
    [Fact]
    public void A_sequence_inside_a_repeating_sequence_replays_each_pass()
    {
        int calls = 0;
        float v = 0;
        var inner = Tween.CreateSequence()
            .Append(Tween.Value(null, 0f, 1f, 0.2f, x => v = x))
            .AppendCallback(() => calls++);
        Tween.CreateSequence().Append(inner).SetLoops(2);
        _host.RunFrames(3); // 0.1 s into the second pass
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, v, 4);
        _host.RunFrames(5);
        Assert.Equal(2, calls);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Tweens_can_belong_to_an_id()
    {
        int a = 0, b = 0;
        // The string is built at run time and each 7 is boxed separately, so the ids are different
        // objects from those passed to Kill. They match by equality, not by reference.
        Tween.Value("menu" + 1, 0f, 1f, 1f, v => a++);
        Tween.Value(7, 0f, 1f, 1f, v => b++);
        Assert.Equal(1, Tween.Kill("menu1"));
        Assert.Equal(1, Tween.Kill(7));
        _host.RunFrames(2);
        Assert.Equal((0, 0), (a, b));
    }

    /// <summary>
    /// A negative duration, zero loops and a ping-pong sequence are each refused. So is an endless
    /// child, since nothing placed after it could be given a start time.
    /// </summary>
    [Fact]
    public void Bad_settings_are_refused()
    {
        var obj = new SceneObject("a");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(obj, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(obj, Vector3.One, 1f).SetLoops(0));
        Assert.Throws<NotSupportedException>(() => Tween.CreateSequence().SetLoops(2, LoopType.PingPong));
        var endless = Tween.Move(obj, Vector3.One, 1f).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => Tween.CreateSequence().Append(endless));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_carries_on()
    {
        var log = Captured();
        float v = 0;
        // The exception from OnStart goes to the log instead of out of RunFrames, and the tween
        // still reaches its end value.
        Tween.Value(null, 0f, 1f, 0.2f, x => v = x).OnStart(() => throw new InvalidOperationException("boom"));
        _host.RunFrames(3);
        Assert.Equal(1f, v);
        Assert.Contains(log, l => l.Contains("boom"));
    }

    [Fact]
    public void Completing_a_tween_from_its_own_callbacks_completes_it_once()
    {
        int completed = 0, killed = 0;
        // Declared before the assignment because the callbacks refer to the tween itself; they
        // first run in a later frame, when t is set.
        ValueTween<float>? t = null;
        // OnUpdate completes the tween, and OnComplete then calls Complete again from inside that
        // completion. The inner call must do nothing, or the counts would exceed 1.
        t = Tween.Value(null, 0f, 1f, 1f, _ => { }).OnUpdate(() => t!.Complete())
            .OnComplete(() => { completed++; t!.Complete(); }).OnKill(() => killed++);
        _host.RunFrames(3);
        Assert.Equal((1, 1), (completed, killed));
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// By its length, about 1e29 passes would fit into one 0.1 s frame. Running one pass per frame
    /// keeps the loop finite, so 3 frames give 3 passes.
    /// </summary>
    [Fact]
    public void An_endless_tween_shorter_than_a_microsecond_runs_one_pass_a_frame()
    {
        int passes = 0;
        Tween.Value(null, 0f, 1f, 1e-30f, _ => { }).SetLoops(-1).OnStepComplete(() => passes++);
        _host.RunFrames(3);
        Assert.Equal(3, passes);
    }

    /// <summary>
    /// Collects messages of every log type, starting from the moment of the call.
    /// </summary>
    private List<string> Captured()
    {
        var list = new List<string>();
        Application.LogMessageReceived += (m, _, _) => list.Add(m);
        return list;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> the short way round (-180..180).</summary>
    private static float ShortWayTo(float from, float to)
    {
        // The remainder keeps the sign of the difference, so it lies between -360 and 360 and one
        // correction is enough. From 359.9 to 0 it is -359.9, which becomes 0.1.
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
