/*
 * Checks the coroutine runner behind ModuleHandler.Routine and the wait objects a routine can
 * yield. Tests start an enumerator with StartIE, advance the headless host by a fixed number of
 * frames and compare the recorded steps with the routine's IsDone. StartIE itself runs the first
 * step, and each later frame moves the routine on unless it is paused or waiting. IsBreak and
 * IsPause belong to the runner, not to a single routine.
 */
using System.Collections;
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class TnRoutineTests : EngineTestBase
{
    private readonly HeadlessHost _host;

    public TnRoutineTests()
    {
        _host = StartHost(0.1f);
    }

    /// <summary>
    /// Records 0 to n - 1, one number per step, and can yield one more value at the end, so that a
    /// test can choose what the runner sees last.
    /// </summary>
    private static IEnumerator Count(List<int> steps, int n, object? last = null)
    {
        for (int i = 0; i < n; i++)
        {
            steps.Add(i);
            yield return null;
        }
        if (last != null) yield return last;
    }

    [Fact]
    public void The_runner_is_a_hidden_kept_singleton()
    {
        var runner = ModuleHandler.Routine;
        Assert.Same(runner, Singleton<TnRoutine>.Instance);
        Assert.Equal("[Singleton]TnRoutine", runner.SceneObject.Name);
        Assert.Equal(HideFlags.HideAndDontSave, runner.SceneObject.HideFlags);
        Assert.True(runner.Empty().IsDone);
    }

    [Fact]
    public void A_finished_routine_keeps_running_until_break()
    {
        var steps = new List<int>();
        var runner = ModuleHandler.Routine;
        var routine = runner.StartIE(Count(steps, 2));
        _host.RunFrames(10);
        Assert.Equal(new[] { 0, 1 }, steps);
        // Running out of steps does not finish a routine: after ten frames it is still not done.
        // It ends when the runner's IsBreak is set or when it yields a TnWaitBreak.
        Assert.False(routine.IsDone);

        runner.IsBreak = true;
        _host.RunFrames(1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_yielded_break_ends_the_routine_at_that_step()
    {
        var steps = new List<int>();
        // Step 0 runs in StartIE, step 1 in the first frame, and the break is yielded in the
        // second, so three frames are enough.
        var routine = ModuleHandler.Routine.StartIE(Count(steps, 2, new TnWaitBreak()));
        _host.RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { 0, 1 }, steps);
    }

    [Fact]
    public void A_new_routine_clears_the_break_flag()
    {
        var runner = ModuleHandler.Routine;
        // StartIE clears the flag, so a break has to be requested after the routine is started;
        // one set earlier is lost.
        runner.IsBreak = true;
        var routine = runner.StartIE(Count(new List<int>(), 5));
        Assert.False(runner.IsBreak);
        _host.RunFrames(2);
        Assert.False(routine.IsDone);
    }

    [Fact]
    public void Pause_holds_every_routine_at_its_last_value()
    {
        var steps = new List<int>();
        var runner = ModuleHandler.Routine;
        runner.StartIE(Count(steps, 10));
        _host.RunFrames(2);
        runner.IsPause = true;
        _host.RunFrames(5);
        // One step from StartIE and two from the frames before the pause; the five paused frames
        // add nothing. The count then goes on at 3, so no step is lost or repeated.
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        runner.IsPause = false;
        _host.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, steps);
    }

    [Fact]
    public void Stop_ends_a_routine_and_an_unknown_one_is_ignored()
    {
        var steps = new List<int>();
        var runner = ModuleHandler.Routine;
        var e = Count(steps, 10);
        var routine = runner.StartIE(e);
        Assert.True(runner.IsRunning(e));
        runner.StopIE(e);
        // Routines are told apart by the enumerator object, so a second Count that was never
        // started matches nothing and is ignored.
        runner.StopIE(Count(steps, 1));
        _host.RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.False(runner.IsRunning(e));
        // Only the step taken inside StartIE was recorded, since the routine was stopped before
        // any frame ran.
        Assert.Equal(new[] { 0 }, steps);
    }

    [Fact]
    public void A_finished_routine_whose_last_value_is_a_wait_does_not_spin()
    {
        var steps = new List<int>();
        // The wait is already fulfilled and remains the last value once the enumerator is
        // exhausted. A runner that kept retrying it within one frame would never return from
        // RunFrames.
        var routine = ModuleHandler.Routine.StartIE(Count(steps, 1, new TnWaitUntil(() => true)));
        _host.RunFrames(3);
        Assert.False(routine.IsDone);
        ModuleHandler.Routine.IsPause = true;
        _host.RunFrames(3);
        Assert.Equal(new[] { 0 }, steps);
    }

    [Fact]
    public void Waits_resume_a_routine_when_done()
    {
        bool open = false;
        var seen = new List<string>();
        IEnumerator Body()
        {
            yield return new TnWaitUntil(() => open);
            seen.Add("until");
            yield return new TnWaitWhile(() => !open);
            seen.Add("while");
            yield return new TnWaitSeconds(0.5f);
            seen.Add("seconds");
            yield return new TnWaitBreak();
            seen.Add("never");
        }

        var routine = ModuleHandler.Routine.StartIE(Body());
        _host.RunFrames(3);
        Assert.Empty(seen);
        // Both conditions read the same captured variable, so opening it fulfils the first wait
        // and also the second, which waits while it is closed.
        open = true;
        _host.RunFrames(2);
        Assert.Equal(new[] { "until", "while" }, seen);
        // Eight frames on a host started with 0.1f cover the half second and the break after it.
        // The break ends the routine, so the last Add is not reached.
        _host.RunFrames(8);
        Assert.Equal(new[] { "until", "while", "seconds" }, seen);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void Until_and_while_tests_are_opposite(bool predicate, bool untilDone, bool whileDone)
    {
        Assert.Equal(untilDone, new TnWaitUntil(() => predicate).IsDone());
        Assert.Equal(whileDone, new TnWaitWhile(() => predicate).IsDone());
        // A wait is itself an enumerator: MoveNext answers true as long as it has to go on
        // waiting, the reverse of IsDone.
        Assert.Equal(!untilDone, new TnWaitUntil(() => predicate).MoveNext());
        Assert.Null(new TnWaitBreak().Current);
    }
}
