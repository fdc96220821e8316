/*
 * Tests Loom, which carries work to the main thread, starts a bounded number of workers and runs
 * routines. The host advances game time by 0.1 seconds a frame, so delays can be counted in
 * frames: 0.5 seconds is five. Each test starts Loom first and then drives the frames itself,
 * because queued actions run only when a frame does. Tests with threads wait on events or joins
 * with a ten-second limit, so that a lock-up fails the test and does not hang the run.
 */
using System.Collections;
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class LoomTests : EngineTestBase
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host;

    public LoomTests()
    {
        _host = StartHost(0.1f);
    }

    /// <summary>
    /// The platform is set before Loom starts, because it decides whether Loom uses threads at all.
    /// </summary>
    private void StartLoom(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        Application.Platform = platform;
        Loom.Initialize();
    }

    [Fact]
    public void The_queue_object_is_hidden_kept_and_sized_from_the_thread_pool()
    {
        StartLoom();
        var obj = SceneObject.Find(Loom.OBJECT_NAME)!;
        Assert.Equal(HideFlags.HideAndDontSave, obj.HideFlags);
        Assert.Equal("DontDestroyOnLoad", obj.Scene.Name);
        ThreadPool.GetMaxThreads(out int workers, out _);
        // Half of the pool's maximum, kept between 16 and 800: a pool of 32767 gives 800, a pool
        // of 20 gives 16.
        Assert.Equal(Math.Clamp(workers / 2, 16, 800), Loom.MAX_THREADS);
        Assert.Same(Loom.Current, Loom.Current);
    }

    [Fact]
    public void Actions_queued_by_a_worker_run_in_the_next_frame_on_the_main_thread_in_order()
    {
        StartLoom();
        var ran = new List<(string, bool)>();
        var worker = new Thread(() =>
        {
            ModuleHandler.Thread.QueueOnMainThread(() => ran.Add(("a", MainThread.IsMainThread)));
            ModuleHandler.Thread.QueueOnMainThread(() => ran.Add(("b", MainThread.IsMainThread)));
        });
        worker.Start();
        Assert.True(worker.Join(Generous));
        // The worker has finished queuing by now, so an empty list shows that nothing ran on the
        // worker itself.
        Assert.Empty(ran);

        _host.Frame();

        Assert.Equal(new[] { ("a", true), ("b", true) }, ran);
    }

    [Fact]
    public void Delayed_items_come_due_by_game_time_and_stand_still_at_time_scale_zero()
    {
        StartLoom();
        int ran = 0;
        // Moves the clock away from zero, so the delay has to count from the moment of queuing.
        // Queued at 0.3, the item is due at 2.3; 19 frames reach only 2.2, the 30 frames at scale
        // zero add nothing, and one more frame makes it due.
        _host.RunFrames(3);
        Loom.QueueOnMainThread(() => ran++, 2f);
        _host.RunFrames(19);
        Assert.Equal(0, ran);
        Time.TimeScale = 0;
        _host.RunFrames(30);
        Assert.Equal(0, ran);
        Time.TimeScale = 1;
        _host.RunFrames(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        StartLoom();
        var log = new LogRecorder(allThreads: true);
        var ran = new List<string>();
        Loom.QueueOnMainThread(() => ran.Add("first"));
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("queued failure"));
        Loom.QueueOnMainThread(() => ran.Add("third"));
        // A delay of 0.05 is shorter than one frame of 0.1, so both delayed items come due in the
        // same frame as the immediate ones and run after them.
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("delayed failure"), 0.05f);
        Loom.QueueOnMainThread(() => ran.Add("delayed"), 0.05f);

        _host.Frame();

        Assert.Equal(new[] { "first", "third", "delayed" }, ran);
        Assert.Equal(2, log.Of(LogType.Exception).Count(m => m.Contains("failure")));
    }

    [Fact]
    public void Actions_queued_while_the_queue_runs_wait_for_the_next_frame()
    {
        StartLoom();
        int inner = 0;
        // If the inner action ran in the same pass, an action that queues itself again would keep
        // the frame from ending.
        Loom.QueueOnMainThread(() => Loom.QueueOnMainThread(() => inner++));
        _host.Frame();
        Assert.Equal(0, inner);
        _host.Frame();
        Assert.Equal(1, inner);
    }

    [Fact]
    public void Workers_never_exceed_the_bound_even_launched_from_several_threads()
    {
        StartLoom();
        Loom.MAX_THREADS = 2;
        int running = 0, max = 0;
        // Three launchers start four workers each, which makes twelve signals.
        using var done = new CountdownEvent(12);
        var launchers = Enumerable.Range(0, 3).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 4; i++)
                Loom.RunAsync(() =>
                {
                    int now = Interlocked.Increment(ref running);
                    int seen;
                    // Raises the maximum without a lock. With now at 2 and seen at 1 the exchange
                    // succeeds if max is still 1; if another worker changed it meanwhile, the loop
                    // reads it again and stops once max is at least 2.
                    while ((seen = Volatile.Read(ref max)) < now && Interlocked.CompareExchange(ref max, now, seen) != seen) { }
                    // Keeps the workers running long enough to overlap, so that going over the
                    // bound would show in max.
                    Thread.Sleep(5);
                    Interlocked.Decrement(ref running);
                    done.Signal();
                });
        })).ToList();
        launchers.ForEach(t => t.Start());

        Assert.True(done.Wait(Generous));
        launchers.ForEach(t => Assert.True(t.Join(Generous)));
        Assert.InRange(max, 1, 2);
    }

    [Fact]
    public void A_launch_waits_while_the_bound_is_reached()
    {
        StartLoom();
        Loom.MAX_THREADS = 1;
        using var gate = new ManualResetEventSlim();
        using var secondRan = new ManualResetEventSlim();
        // Occupies the only slot until the gate opens.
        Loom.RunAsync(() => gate.Wait(Generous));
        bool returned = false;
        // RunAsync blocks its caller while no slot is free, so the second launch needs a thread of
        // its own; on the test thread it would hold up the code that opens the gate.
        var launcher = new Thread(() =>
        {
            Loom.RunAsync(secondRan.Set);
            Volatile.Write(ref returned, true);
        });
        launcher.Start();

        // The join timing out shows that the launcher is still inside RunAsync.
        Assert.False(launcher.Join(TimeSpan.FromMilliseconds(100)));
        Assert.False(Volatile.Read(ref returned));
        gate.Set();
        Assert.True(launcher.Join(Generous));
        Assert.True(secondRan.Wait(Generous));
    }

    [Fact]
    public void A_throwing_worker_is_logged_and_frees_its_slot()
    {
        StartLoom();
        Loom.MAX_THREADS = 1;
        var log = new LogRecorder(allThreads: true);
        Loom.RunAsync(() => throw new InvalidOperationException("worker failure"));
        using var next = new ManualResetEventSlim();
        // With a single slot this launch can go ahead only after the throwing worker has given its
        // slot back.
        Loom.RunAsync(next.Set);

        Assert.True(next.Wait(Generous));
        // The exception may be logged on the worker after the next one has already started, so the
        // log is polled.
        Assert.True(SpinWait.SpinUntil(() => log.Of(LogType.Exception).Any(m => m.Contains("worker failure")), Generous));
    }

    [Fact]
    public void A_worker_with_a_wait_starts_once_the_wait_ends()
    {
        StartLoom();
        bool waiting = true;
        using var ran = new ManualResetEventSlim();
        // The second argument means "keep waiting while true". It may be polled from another
        // thread, hence the Volatile accesses.
        Loom.RunAsync(ran.Set, () => Volatile.Read(ref waiting));

        Assert.False(ran.Wait(TimeSpan.FromMilliseconds(50)));
        Volatile.Write(ref waiting, false);
        Assert.True(ran.Wait(Generous));
    }

    [Fact]
    public void Without_thread_support_work_runs_on_the_main_thread()
    {
        // WebGL counts as a platform without threads, so the same RunAsync call has to do its work
        // in the frames of the main thread.
        StartLoom(RuntimePlatform.WebGL);
        Assert.False(Loom.IsSupportThread);
        bool waiting = true;
        var ranOnMain = new List<bool>();
        ModuleHandler.Thread.RunAsync(() => ranOnMain.Add(MainThread.IsMainThread), () => waiting);
        _host.RunFrames(3);
        Assert.Empty(ranOnMain);
        waiting = false;
        _host.RunFrames(2);
        Assert.Equal(new[] { true }, ranOnMain);
    }

    /// <summary>
    /// Adds one number and then yields for a frame, so the list shows how many steps have run.
    /// </summary>
    private static IEnumerator Steps(List<int> seen)
    {
        for (int i = 0; i < 3; i++)
        {
            seen.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Routines_run_on_the_main_thread_also_when_asked_from_a_worker()
    {
        StartLoom();
        var here = new List<int>();
        Assert.NotNull(ModuleHandler.Thread.RunRoutine(Steps(here)));
        // The first step runs inside RunRoutine itself, before any frame.
        Assert.Equal(new[] { 0 }, here);

        var there = new List<int>();
        Routine? handle = null;
        bool answered = false;
        var worker = new Thread(() => { handle = Loom.RunRoutine(Steps(there)); answered = true; });
        worker.Start();
        // The main thread is blocked in this join, so the worker can finish only if RunRoutine
        // returns without waiting for it. That is why the worker gets null and no handle.
        Assert.True(worker.Join(Generous));
        Assert.True(answered);
        Assert.Null(handle);
        _host.RunFrames(4);
        Assert.Equal(new[] { 0, 1, 2 }, here);
        Assert.Equal(new[] { 0, 1, 2 }, there);
    }

    [Fact]
    public void A_destroyed_queue_is_not_created_again_and_queuing_falls_back_to_the_engine()
    {
        StartLoom();
        // Destroys the queue object behind Loom's back. The second Initialize must then leave Loom
        // without a queue and not build a new one.
        EngineObject.DestroyImmediate(SceneObject.Find(Loom.OBJECT_NAME));
        Loom.Initialize();
        Assert.Null(Loom.Current);
        Assert.False(Loom.IsInitialized);

        int ran = 0, delayed = 0, fromWorker = 0;
        Loom.QueueOnMainThread(() => ran++);
        Loom.QueueOnMainThread(() => delayed++, 0.5f);
        var worker = new Thread(() => Loom.QueueOnMainThread(() => fromWorker++, 0.2f));
        worker.Start();
        Assert.True(worker.Join(Generous));
        _host.Frame();
        Assert.Equal(1, ran);
        // Four frames have now passed, which is 0.4 seconds: the worker's item, due at 0.2, has
        // run and the one due at 0.5 has not. Three more frames reach 0.7.
        _host.RunFrames(3);
        Assert.Equal(0, delayed);
        Assert.Equal(1, fromWorker);
        _host.RunFrames(3);
        Assert.Equal(1, delayed);
    }
}
