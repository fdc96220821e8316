/*
 * Pins down how routines, fixed steps, per-frame streams and work sent to the main thread advance
 * with the frames of a headless host. A typical test starts a host, puts an empty Runner component
 * on an object to own the routine or stream, runs a number of frames and checks what was logged.
 * The host's argument is the time in seconds that a frame adds, so waits can be counted in frames.
 * The threading tests need the host to keep running frames, as those carry out the work queued for
 * the main thread.
 */
using System.Collections;
using R3;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class TimeAndRoutineTests : EngineTestBase
{

    private sealed class Runner : Component { }

    /// <summary>
    /// Logs only once the wait is over, so a name in the log proves that its routine got past the
    /// yield.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, object wait)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_real_time_waits_do_not()
    {
        var host = new HeadlessHost(0.1f).Start();
        var r = new SceneObject("r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartRoutine(Mark(log, "scaled", new WaitForSeconds(0.5f)));
        r.StartRoutine(Mark(log, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0;
        // Ten frames of 0.1 s make 1 s of unscaled time, enough for the 0.5 s wait, while scaled
        // time stands still. The real-time wait thus follows the host's frame time and not the
        // wall clock.
        host.RunFrames(10);
        Assert.Equal(new[] { "real" }, log);
        Time.TimeScale = 1;
        // Five frames would cover 0.5 s exactly; the sixth allows for rounding in the sum.
        host.RunFrames(6);
        Assert.Equal(new[] { "real", "scaled" }, log);
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("1:" + Time.FrameCount);
        yield return null;
        log.Add("2:" + Time.FrameCount);
        yield return Inner(log);
        log.Add("4:" + Time.FrameCount);
        yield return WaitForEndOfFrame.Instance;
        log.Add("5:" + Time.FrameCount);
        int n = 0;
        // The condition counts its own calls, so it turns true on the third check and reveals how
        // often it is polled.
        yield return new WaitUntil(() => ++n >= 3);
        log.Add("6:" + Time.FrameCount);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("3:" + Time.FrameCount);
        yield return null;
    }

    [Fact]
    public void Routine_steps_follow_frames_nested_routines_and_end_of_frame()
    {
        var host = new HeadlessHost().Start();
        var r = new SceneObject("r").AddComponent<Runner>();
        var log = new List<string>();
        var handle = r.StartRoutine(Steps(log));
        host.RunFrames(6);
        // Step 1 runs inside StartRoutine, at frame 0. The null yield resumes on frame 1, where
        // the nested routine also begins; its own yield delays step 4 to frame 2, and the
        // end-of-frame wait finishes within that frame. With one check per frame, the condition is
        // tested on frames 2, 3 and 4.
        Assert.Equal(new[] { "1:0", "2:1", "3:1", "4:2", "5:2", "6:4" }, log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Routine_stops_when_its_component_is_disabled_or_destroyed()
    {
        var host = new HeadlessHost().Start();
        var a = new SceneObject("a").AddComponent<Runner>();
        var b = new SceneObject("b").AddComponent<Runner>();
        var log = new List<string>();
        var ra = a.StartRoutine(Mark(log, "a", null!));
        var rb = b.StartRoutine(Mark(log, "b", null!));
        // Both routines are suspended at a null wait, which would let them log on the next frame,
        // so an empty log shows that they were stopped.
        a.Enabled = false;
        EngineObject.Destroy(b.SceneObject);
        host.RunFrames(3);
        Assert.Empty(log);
        Assert.True(ra.IsDone && rb.IsDone);
        // starting on a disabled component does nothing
        Assert.True(a.StartRoutine(Mark(log, "late", null!)).IsDone);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        var host = new HeadlessHost(1f / 60f).Start();
        // With the step equal to the frame time, 60 frames give about 60 steps; the range allows
        // for a step gained or lost through rounding.
        Time.FixedDeltaTime = 1f / 60f;
        var c = new SceneObject("f").AddComponent<FixedCounter>();
        host.RunFrames(60);
        Assert.InRange(c.Count, 59, 61);
        Time.TimeScale = 0;
        host.RunFrames(30);
        Assert.InRange(c.Count, 59, 61);
        // At double speed 30 frames add about 60 steps, for a total near 120. FrameCount is also
        // 120, but as 60 + 30 + 30, because paused frames count too.
        Time.TimeScale = 2;
        host.RunFrames(30);
        Assert.InRange(c.Count, 118, 122);
        Assert.Equal(120, Time.FrameCount);
        Assert.Equal(Time.FixedDeltaTime, c.SeenDelta); // inside a fixed step the delta is the step
        Assert.Equal(2f / 60f, Time.DeltaTime, 5);
    }

    private sealed class FixedCounter : Component
    {
        public int Count;
        public float SeenDelta;
        protected override void FixedUpdate() { Count++; SeenDelta = Time.DeltaTime; }
    }

    [Fact]
    public void Per_frame_stream_ends_with_its_object()
    {
        var host = new HeadlessHost().Start();
        var r = new SceneObject("r").AddComponent<Runner>();
        int updates = 0, lates = 0;
        bool completed = false;
        // This stream is completed when r is destroyed, which calls the second handler. The other
        // is merely tied to r through AddTo, so only its count is checked.
        EngineObservable.EveryUpdate().TakeUntilDestroy(r).Subscribe(_ => updates++, _ => completed = true);
        EngineObservable.EveryLateUpdate().Subscribe(_ => lates++).AddTo(r);
        host.RunFrames(3);
        Assert.Equal(3, updates);
        Assert.Equal(3, lates);
        EngineObject.Destroy(r.SceneObject);
        host.RunFrames(3);
        Assert.True(completed);
        // The upper bound of 4 leaves room for one more tick on the frame in which the destruction
        // takes effect.
        Assert.InRange(updates, 3, 4);
        Assert.InRange(lates, 3, 4);
        // Nothing may stay registered with the frame providers, or dead subscriptions would pile
        // up from frame to frame.
        Assert.Equal(0, FrameProviders.Update.Count + FrameProviders.LateUpdate.Count);
    }

    [Fact]
    public async Task Await_resumes_on_the_main_thread_during_a_frame()
    {
        var host = new HeadlessHost().Start();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        int frame = -1;
        async Task Work()
        {
            // The sleep makes it near certain that the task is unfinished when awaited; a finished
            // one would continue at once, with the frame still 0. ConfigureAwait(true) sends the
            // rest through the context captured on the main thread.
            await Task.Run(() => Thread.Sleep(10)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            frame = Time.FrameCount;
        }
        var t = Work();
        // Waiting on the task by blocking here would deadlock, since its continuation needs this
        // thread to run frames.
        Assert.True(host.RunUntil(() => t.IsCompleted, 100_000));
        await t;
        Assert.Equal(mainThread, resumedOn);
        Assert.True(frame > 0);
    }

    [Fact]
    public void Send_from_a_worker_runs_on_the_main_thread_and_passes_its_failure_back()
    {
        var host = new HeadlessHost().Start();
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        Exception? seen = null;
        var t = Task.Run(() =>
        {
            // Send blocks the worker until the main thread has run the callback, which happens
            // while RunUntil below runs frames.
            MainThread.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            try { MainThread.Context.Send(_ => throw new InvalidOperationException("sent"), null); }
            catch (Exception e) { seen = e; }
        });
        Assert.True(host.RunUntil(() => t.IsCompleted, 100_000));
        Assert.Equal(mainThread, ranOn);
        // IsType demands the exact type, so the worker must receive the thrown exception itself
        // and not a wrapper around it.
        Assert.Equal("sent", Assert.IsType<InvalidOperationException>(seen).Message);
    }
}
