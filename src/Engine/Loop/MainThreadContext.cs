using System.Collections.Concurrent;
using Engine.Platform;

namespace Engine.Loop;

/// <summary>
/// Runs posted work on the main thread once per frame (after the routines), so that
/// <c>await</c> on the main thread resumes there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state, SendWaiter? done)> _queue = new();

    private sealed class SendWaiter
    {
        public readonly ManualResetEventSlim Done = new();
        public Exception? Error;
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state, null));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsMainThread) { d(state); return; }
        var waiter = new SendWaiter();
        _queue.Enqueue((d, state, waiter));
        waiter.Done.Wait();
        // The caller of Send learns of the failure, as it would calling the delegate itself.
        if (waiter.Error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(waiter.Error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount => _queue.Count;

    /// <summary>Runs the work posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        var prev = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
            {
                try { item.cb(item.state); }
                catch (Exception e)
                {
                    if (item.done != null) item.done.Error = e;
                    else Debug.LogException(e);
                }
                finally { item.done?.Done.Set(); }
            }
        }
        finally { SetSynchronizationContext(prev); }
    }
}
