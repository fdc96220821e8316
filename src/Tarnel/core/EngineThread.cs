/*
 * Adapts the static Loom operations to an IThread instance. It holds no queue or worker count of
 * its own, so calls made here and directly on Loom share the same limits and ordering.
 */
using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>The thread service on the engine: forwards to <see cref="Loom"/>.</summary>
public sealed class EngineThread : BaseSingleton<EngineThread>, IThread
{
    public void QueueOnMainThread(Action action) => Loom.QueueOnMainThread(action);

    public void QueueOnMainThread(Action action, float time) => Loom.QueueOnMainThread(action, time);

    public void RunAsync(Action a, Func<bool>? waitWhile = null) => Loom.RunAsync(a, waitWhile);

    public Routine? RunRoutine(IEnumerator method) => Loom.RunRoutine(method);
}
