/*
 * Plays tween effects, effect actions and step sequences on a headless host with a fixed frame
 * step, and compares the target's state at chosen moments. Single actions run as routines on the
 * module's thread handler, sequences start their actions step by step, and some tests push an
 * effect component directly. Because actions and sequences need a frame or more to get going,
 * checks in mid-flight use ranges or time margins instead of exact frames. The blur and cross fade
 * tests look at the passes the effects place on their camera and need no rendered image.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Presentation.Effects;

[Collection("Engine")]
public sealed class EffectTests : EngineTestBase
{
    /// <summary>
    /// A fixed step keeps the timing repeatable: a quarter of a second is 15 frames.
    /// </summary>
    private const float Step = 1f / 60f;
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log;

    public EffectTests()
    {
        // The recorder is made first so that it is in place while the host starts.
        _log = new LogRecorder();
        _host = new HeadlessHost(Step).Start();
    }

    protected override void Dispose(bool disposing)
    {
        _host.Shutdown();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Warnings and ordinary lines are let through; an error or exception logged at any time since
    /// the constructor fails the test.
    /// </summary>
    private void AssertNoErrors() =>
        Assert.DoesNotContain(_log.Lines, l => l.Type is LogType.Error or LogType.Exception);

    private static SceneObject Target(string name = "Target") => new(name);

    /// <summary>
    /// DoAction returns a routine, so nothing can be expected of the target until the host has run
    /// frames.
    /// </summary>
    private static void Run(EffectAction action) => ModuleHandler.Thread.RunRoutine(action.DoAction());

    [Fact]
    public void An_alpha_action_takes_the_first_non_zero_component_and_fades_from_0_to_0_8()
    {
        var canvas = UiFactory.Canvas();
        var img = UiFactory.Panel("Panel", canvas.Transform, new Vector2(100, 100), Color.White);
        bool done = false;
        var action = new EffectAction
        {
            @object = img.SceneObject, type = EffectType.Alpha, from = Vector3.Zero, to = new Vector3(0, 0.8f, 0), time = 0.5f,
            callback = () => done = true,
        };
        Run(action);
        Assert.Equal(1f, img.Alpha); // the action waits a frame
        _host.RunFrames(1);
        Assert.Equal(0f, img.Alpha); // the start value at once
        _host.RunFor(0.25f);
        // Half of the 0.5 s has passed, so a linear fade would be near 0.4. The wide range leaves
        // room for the starting frames and for an easing curve.
        Assert.InRange(img.Alpha, 0.2f, 0.6f);
        _host.RunFor(0.4f);
        // 0.65 s have now passed in total, beyond the 0.5 s duration, so the end value must be
        // reached and the callback must have run.
        Assert.Equal(0.8f, img.Alpha, 4);
        Assert.True(done);
        AssertNoErrors();
    }

    [Fact]
    public void A_not_used_easing_runs_linear_and_the_action_keeps_linear()
    {
        var target = Target();
        var action = new EffectAction { @object = target, type = EffectType.Move, to = new Vector3(60, 0, 0), time = 1f, tweenType = EffectTweenType.notUsed };
        Run(action);
        _host.RunFrames(2); // the action's frame, then the effect's
        // The replacement is written back into the action itself, so running the same action again
        // starts from linear.
        Assert.Equal(EffectTweenType.linear, action.tweenType);
        // 60 units in 60 frames is one unit per frame, so the window from 27 to 33 around the
        // half-way point of 30 allows three frames either way.
        _host.RunFor(0.5f);
        Assert.InRange(target.Transform.LocalPosition.X, 27f, 33f); // half way in time is half way in space
        Assert.Equal(EffectTweenType.linear, target.GetComponent<EffectMove>()!.tweenType);
    }

    [Fact]
    public void A_push_on_a_disabled_effect_applies_only_the_start_value()
    {
        var target = Target();
        var effect = target.AddComponent<EffectScale>();
        effect.Enabled = false;
        effect.Push(target, 0, new Vector3(2), new Vector3(5), 0.2f);
        // The start value is applied inside Push, before any frame has run.
        Assert.Equal(new Vector3(2), target.Transform.LocalScale);
        _host.RunFor(0.5f);
        // More than twice the 0.2 s duration has passed without a move towards 5, so no tween was
        // started and the effect must not count as busy.
        Assert.Equal(new Vector3(2), target.Transform.LocalScale);
        Assert.False(Tween.IsTweening(target));
        Assert.False(effect.IsBusy);
    }

    [Fact]
    public void The_start_value_goes_to_the_target_not_to_the_effects_own_object()
    {
        var owner = Target("Owner");
        var target = Target();
        // The owner gets a position of its own, so a write to the wrong object would show up.
        owner.Transform.LocalPosition = new Vector3(7, 7, 7);
        var effect = owner.AddComponent<EffectMove>();
        effect.Push(target, 0, new Vector3(1, 2, 3), new Vector3(4, 5, 6), 0.1f);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.LocalPosition);
        Assert.Equal(new Vector3(7, 7, 7), owner.Transform.LocalPosition);
        _host.RunFor(0.3f);
        Assert.Equal(new Vector3(4, 5, 6), target.Transform.LocalPosition);
    }

    [Fact]
    public void A_finished_shake_stops_its_rotation_and_leaves_the_target_as_it_was()
    {
        var target = Target();
        int finished = 0;
        // No time is set, so the action's default duration applies. The checks only bracket it:
        // still shaking after 0.5 s, finished by 2 s.
        var action = new EffectAction { @object = target, type = EffectType.Shake, to = new Vector3(0.35f, 0, 0), callback = () => finished++ };
        Assert.True(EffectShake.Amplitude(Vector3.Zero, action.to) > 0);
        Run(action);
        _host.RunFor(0.5f);
        Assert.True(Tween.IsTweening(target));
        Assert.NotEqual(Quaternion.Identity, target.Transform.LocalRotation);
        _host.RunFor(1.5f);
        Assert.Equal(1, finished);
        Assert.False(Tween.IsTweening(target));
        // The dot product with identity is the cosine of half the rotation angle, so a value above
        // 0.99999 means less than about 0.52 degrees are left.
        Assert.True(Quaternion.Dot(Quaternion.Identity, target.Transform.LocalRotation) > 0.99999f);
        // One more second shows that the callback does not fire again after the end.
        _host.RunFor(1f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_looping_effect_pushes_again_and_a_restart_pushes_in_the_next_frame()
    {
        var target = Target();
        var effect = target.AddComponent<EffectMove>();
        int finished = 0;
        effect.onFinish.AddListener(() => finished++);
        effect.isLoop = true;
        effect.Push(target, 0, Vector3.Zero, Vector3.UnitX, 0.1f);
        // Several rounds of 0.1 s fit into this time. The effect stays busy across them and
        // onFinish is held back while looping.
        _host.RunFor(0.5f);
        Assert.True(effect.IsBusy);
        Assert.Equal(0, finished);
        // Clearing the flag does not cut the current round: it runs to its end, and then onFinish
        // fires once.
        effect.isLoop = false;
        _host.RunFor(0.3f);
        Assert.Equal(1, finished);
        // The flag works as a request: the next frame consumes it, sets it back to false and
        // pushes the effect again.
        effect.restart = true;
        _host.RunFrames(1);
        Assert.False(effect.restart);
        Assert.True(effect.IsBusy);
    }

    /// <summary>Three actions moving three objects for the given times; the step advances to a second, empty step.</summary>
    private EffectSequence Sequence(float[] times, int force)
    {
        var o = Target("Sequence");
        var seq = o.AddComponent<EffectSequence>();
        var step = new EffectStep();
        // A force of -1 matches no index, so in that case no action may force the step on.
        for (int i = 0; i < times.Length; i++)
            step.actions.Add(new EffectAction { @object = Target("T" + i), type = EffectType.Move, to = Vector3.UnitY, time = times[i], forceNextStepOnfinish = i == force });
        seq.steps.Add(step);
        // The second step stays put, so currentIndex rests at 1 once the first step is over.
        seq.steps.Add(new EffectStep { dontNextStep = true });
        return seq;
    }

    /// <summary>
    /// The actions take 0.6, 0.15 and 0.5 s. The first check comes at advancedAfter - 0.1 and the
    /// second at notBefore + 0.1. With force 1 these are 0.1 s and 0.55 s, so the step has advanced
    /// before the 0.6 s action could end. With -1 they are 0.45 s and 0.9 s: the short action alone
    /// did not advance it, and all three together did.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2f, 0.45f)] // the short second action finishes last in its frame and forces the step on
    [InlineData(-1, 0.55f, 0.8f)] // without a forcing action the step waits for all three
    public void A_step_advances_when_all_actions_finished_or_a_forcing_one_finished_last(int force, float advancedAfter, float notBefore)
    {
        var seq = Sequence([0.6f, 0.15f, 0.5f], force);
        seq.DoStepIndex(0);
        _host.RunFor(advancedAfter - 0.1f);
        Assert.Equal(0, seq.currentIndex);
        _host.RunFor(notBefore - advancedAfter + 0.1f + 0.1f);
        Assert.Equal(1, seq.currentIndex);
    }

    [Fact]
    public void Two_actions_of_one_type_on_one_target_in_one_step_each_complete()
    {
        var target = Target();
        var o = Target("Sequence");
        var seq = o.AddComponent<EffectSequence>();
        var first = new EffectAction { @object = target, type = EffectType.Move, to = new Vector3(10, 0, 0), time = 1f };
        // This move starts after 0.2 s and ends near 0.4 s, while the first would need a full
        // second. At 0.7 s the step can only have advanced if the interrupted move also reported
        // its end.
        var second = new EffectAction { @object = target, type = EffectType.Move, to = new Vector3(0, 10, 0), delay = 0.2f, time = 0.2f };
        // The nested braces add to the list the step already has, so EffectStep must create its
        // own actions list.
        seq.steps.Add(new EffectStep { actions = { first, second } });
        seq.steps.Add(new EffectStep { dontNextStep = true });
        seq.DoStepIndex(0);
        _host.RunFor(0.7f);
        // Each action gets its own EffectMove, so the two completions are not mixed up on one
        // component.
        Assert.Equal(2, target.GetComponents<EffectMove>().Count);
        Assert.Equal(1, seq.currentIndex); // the first move, cut by the second, still reported its end
        Assert.Equal(new Vector3(0, 10, 0), target.Transform.LocalPosition, new Vector3Comparer(1e-3f));
        AssertNoErrors();
    }

    [Fact]
    public void Steps_run_in_order_until_a_step_that_does_not_go_on_and_wait_their_delay()
    {
        var o = Target("Sequence");
        var seq = o.AddComponent<EffectSequence>();
        int calls = 0;
        // A step without actions is over at once, so only its 0.3 s delay holds the index at 0:
        // still there after 0.2 s, moved on after 0.4 s.
        seq.steps.Add(new EffectStep { delayTimeNextStep = 0.3f });
        seq.steps.Add(new EffectStep { dontNextStep = true });
        seq.steps.Add(new EffectStep { actions = { new EffectAction { @object = o, time = 0.1f, callback = () => calls++ } } });
        seq.isAutoStart = true;
        _host.RunFor(0.2f);
        Assert.Equal(0, seq.currentIndex);
        _host.RunFor(0.2f);
        Assert.Equal(1, seq.currentIndex);
        _host.RunFor(1f);
        Assert.Equal(1, seq.currentIndex);
        seq.DoStepIndex(5); // past the end: nothing
        // The index is stored even when no step exists there, so currentIndex may lie outside the
        // list.
        Assert.Equal(5, seq.currentIndex);
    }

    /// <summary>
    /// The value is first limited to the range 0 to 1, then multiplied by 4 and rounded, with
    /// halves going to the even number. So 0.375 gives 1.5 and 2, 0.625 gives 2.5 and also 2, and 3
    /// is limited to 1 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 2)]
    [InlineData(0.375f, 0.375f, 2)] // 1.5 rounds to 2
    [InlineData(0.125f, 0.125f, 0)] // 0.5 rounds to 0
    [InlineData(0.625f, 0.625f, 2)] // 2.5 rounds to 2
    [InlineData(1f, 1f, 4)]
    [InlineData(3f, 1f, 4)]
    [InlineData(-1f, 0f, 0)]
    public void Blur_value_sets_interpolation_and_downsample(float value, float interpolation, int downsample)
    {
        var blur = Target("Camera").AddComponent<EffectBlur>();
        blur.SetValue(value);
        Assert.Equal(interpolation, blur.interpolation, 5);
        Assert.Equal(downsample, blur.downsample);
    }

    [Fact]
    public void Blur_radius_grows_with_each_iteration_and_the_pass_follows_the_settings_on_its_camera()
    {
        var o = Target("Camera");
        var cam = o.AddComponent<Camera>();
        var blur = o.AddComponent<EffectBlurFast>();
        blur.iterations = 2;
        blur.interpolation = 1;
        Assert.Equal(1f, blur.RadiusAt(0));
        Assert.Equal(2f, blur.RadiusAt(1));
        // Adding the effect is enough to place its single pass on the camera of the same object.
        var pass = Assert.IsType<BlurPass>(Assert.Single(cam.PostPasses));
        Assert.False(pass.Enabled); // no materials yet
        blur.blurMaterial = new Material();
        blur.UIMaterial = new Material();
        blur.kernelSize = BlurKernelSize.Big;
        blur.renderMode = RenderMode.OnlyUI;
        // The pass takes over materials and settings during a frame, so one has to run before they
        // can be read from it.
        _host.RunFrames(1);
        Assert.True(pass.Enabled);
        Assert.True(pass.ReducedRender);
        Assert.Equal(2, pass.KernelSize);
        Assert.Equal(4, blur.PassBase);
        Assert.Equal(BlurOutput.TextureOnly, pass.Output);
        Assert.Equal(2f, pass.RadiusAt(1));
        Assert.Same(cam, blur.m_Camera);
        blur.Enabled = false;
        // Disabling the effect removes its pass from the camera instead of only switching it off.
        Assert.Empty(cam.PostPasses);
    }

    [Fact]
    public void Cross_fade_tweens_its_value_into_the_pass()
    {
        var o = Target("Camera");
        var cam = o.AddComponent<Camera>();
        var fade = o.AddComponent<EffectCrossFade>();
        fade.material = new Material(Color.Black);
        Assert.Equal("_BlendAmount", fade._BlendAmount);
        fade.Fade(0, 1, 0.5f);
        // 0.6 s outlasts the 0.5 s fade, so both the component and its pass must have arrived at
        // the end value.
        _host.RunFor(0.6f);
        Assert.Equal(1f, fade.Value, 4);
        var pass = Assert.IsType<CrossFadePass>(Assert.Single(cam.PostPasses));
        Assert.Equal(1f, pass.BlendAmount, 4);
        Assert.True(pass.Enabled);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal items must share a hash code. A
        /// constant is the simple way to guarantee that for a distance comparison.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
