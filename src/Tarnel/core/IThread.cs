using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>The main-thread queue and the worker launcher.</summary>
public interface IThread
{
    /// <summary>Runs <paramref name="action"/> on the main thread in the next queue processing. Any thread.</summary>
    void QueueOnMainThread(Action action);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="time"/> seconds of game time have passed.</summary>
    void QueueOnMainThread(Action action, float time);

    /// <summary>Runs <paramref name="a"/> on a worker, after <paramref name="waitWhile"/> turned false when given.</summary>
    void RunAsync(Action a, Func<bool>? waitWhile = null);

    /// <summary>Runs a routine on the main thread; null when it was queued from another thread.</summary>
    Routine? RunRoutine(IEnumerator method);
}
