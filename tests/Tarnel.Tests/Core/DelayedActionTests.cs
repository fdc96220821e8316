/*
 * Checks the delayed-action helpers on components and the AutoDestroy component. A headless host
 * advances 0.1 seconds per frame, so each delay translates into a frame count, and the tests look
 * shortly before and shortly after it. Actions start on a bare probe component, whose enabled and
 * active state decides whether they run, unless the main-thread dispatcher is asked to carry them.
 * Counters captured by the lambdas show how often each action ran.
 */
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class DelayedActionTests : EngineTestBase
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _obj;
    private readonly Probe _probe;

    public DelayedActionTests()
    {
        _host = StartHost(0.1f);
        _obj = new SceneObject("probe");
        _probe = _obj.AddComponent<Probe>();
    }

    public sealed class Probe : TarnelComponent { }

    [Fact]
    public void A_timed_action_runs_after_its_game_time()
    {
        int ran = 0;
        _probe.ActionWaitTime(1f, () => ran++);
        // One second is ten frames: nine are too few, and eleven leave one frame of slack for
        // rounding.
        _host.RunFrames(9);
        Assert.Equal(0, ran);
        _host.RunFrames(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_timed_action_waits_while_game_time_stands_still_but_a_real_time_one_does_not()
    {
        int scaled = 0, real = 0;
        Time.TimeScale = 0;
        _probe.ActionWaitTime(0.5f, () => scaled++);
        _probe.ActionWaitRealTime(0.5f, () => real++);
        // Twenty frames are 2 seconds of real time, well past the 0.5-second delay, while game
        // time adds up to 0.
        _host.RunFrames(20);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
    }

    [Fact]
    public void On_a_disabled_component_the_action_is_dropped_and_the_routine_is_done_at_once()
    {
        int ran = 0;
        _probe.Enabled = false;
        var routine = _probe.ActionWaitTime(0.1f, () => ran++);
        // A finished routine does not prove that the action ran: here it is done at once and the
        // counter stays at 0.
        Assert.True(routine.IsDone);
        _host.RunFrames(10);
        Assert.Equal(0, ran);
        // A null component is accepted and treated like a disabled one, giving a finished routine
        // instead of an exception.
        Assert.True(((Component?)null).ActionWaitForEndOfFrame(() => ran++).IsDone);
    }

    [Fact]
    public void On_the_main_thread_dispatcher_the_component_does_not_matter()
    {
        int ran = 0;
        _probe.Enabled = false;
        // The flag moves the wait from the component to the dispatcher, so both the disabled probe
        // and the null component below get their action run.
        _probe.ActionWaitTime(0.1f, () => ran++, isUseMainThread: true);
        ((Component?)null).ActionWaitTime(0.1f, () => ran++, isUseMainThread: true);
        _host.RunFrames(3);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_action()
    {
        int ran = 0;
        _probe.ActionWaitTime(0.5f, () => ran++);
        _host.RunFrames(2);
        // The action is stopped after 0.2 of its 0.5 seconds, and the ten frames that follow would
        // otherwise have completed it.
        _obj.SetActive(false);
        _host.RunFrames(10);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Wait_until_tests_in_the_frame_of_the_call_and_wait_while_waits_for_false()
    {
        bool flag = true;
        int until = 0, whileRan = 0;
        _probe.ActionWaitUntil(() => flag, () => until++);
        _probe.ActionWaitWhile(() => flag, () => whileRan++);
        // No frame has run yet: a condition that already holds fires its action inside the call.
        Assert.Equal(1, until);
        Assert.Equal(0, whileRan);
        // Both conditions read the same captured variable, so this change releases the waiting
        // action in the next frame.
        flag = false;
        _host.RunFrames(1);
        Assert.Equal(1, whileRan);
    }

    [Fact]
    public void End_of_frame_actions_run_after_the_frames_updates()
    {
        var order = new List<string>();
        _host.Frame();
        _probe.ActionWaitForEndOfFrame(() => order.Add("end"));
        order.Add("call");
        _host.Frame();
        Assert.Equal(new[] { "call", "end" }, order);
    }

    [Fact]
    public void While_repeats_once_per_frame_then_runs_after()
    {
        int n = 0, after = 0;
        _probe.ActionWhile(() => n < 3, () => n++, () => after++);
        // The body runs once inside the call and then once per frame. It takes n through 1, 2 and
        // 3, after which the condition fails and the closing action runs a single time.
        Assert.Equal(1, n);
        _host.RunFrames(5);
        Assert.Equal(3, n);
        Assert.Equal(1, after);
    }

    [Fact]
    public void While_false_from_the_start_runs_only_after_in_the_same_frame()
    {
        int body = 0, after = 0;
        _probe.ActionWhile(() => false, () => body++, () => after++);
        Assert.Equal(0, body);
        Assert.Equal(1, after);
        // Leaving out both the body and the closing action is allowed and must not throw.
        _probe.ActionWhile(() => false, null, null);
    }

    [Fact]
    public void Auto_destroy_after_start_waits_its_delay_of_game_time()
    {
        var obj = new SceneObject("temp");
        var auto = obj.AddComponent<AutoDestroy>();
        auto.SetData(AutoDestroy.Phase.WhenStarted, 1f);
        // Five frames are half of the 1-second delay; with seven more, 1.2 seconds have passed.
        _host.RunFrames(5);
        Assert.True(obj.IsAlive);
        _host.RunFrames(7);
        Assert.False(obj.IsAlive);
    }

    [Theory]
    [InlineData(AutoDestroy.Phase.WhenEnabled)]
    [InlineData(AutoDestroy.Phase.WhenDisabled)]
    public void Auto_destroy_follows_the_enable_phases(AutoDestroy.Phase phase)
    {
        var obj = new SceneObject("temp");
        // The object is inactive while the component is added and set up, so the phase and delay
        // are known before it is first enabled.
        obj.SetActive(false);
        var auto = obj.AddComponent<AutoDestroy>();
        auto.SetData(phase, 0.2f);
        obj.SetActive(true);
        // The delay has to run out although the object is inactive, so the countdown can't depend
        // on the object staying active.
        if (phase == AutoDestroy.Phase.WhenDisabled) obj.SetActive(false);
        _host.RunFrames(4);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Auto_destroy_when_created_counts_from_the_copy_of_a_template()
    {
        Resources.RegisterTemplate("Effects/Spark", () =>
        {
            var t = new SceneObject("Spark");
            t.AddComponent<AutoDestroy>().SetData(AutoDestroy.Phase.WhenCreated, 0.3f);
            return t;
        });
        // The delay counts from this copy: it still lives after 0.2 seconds and is gone after 0.5,
        // on either side of the 0.3 set on the template.
        var copy = EngineObject.Instantiate((SceneObject)Resources.Load("Effects/Spark")!);
        _host.RunFrames(2);
        Assert.True(copy.IsAlive);
        _host.RunFrames(3);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void Auto_destroy_manual_waits_for_its_trigger()
    {
        var obj = new SceneObject("temp");
        var auto = obj.AddComponent<AutoDestroy>();
        // Only the delay is set and the phase keeps its default, so the five frames below outlast
        // 0.2 seconds without destroying anything until Trigger starts the countdown.
        auto.delayTime = 0.2f;
        _host.RunFrames(5);
        Assert.True(obj.IsAlive);
        auto.Trigger();
        _host.RunFrames(4);
        Assert.False(obj.IsAlive);
    }
}
