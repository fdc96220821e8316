/*
 * Passes each call unchanged to a single IThread, an EngineThread created in Init, adding no
 * checks or queueing of its own.
 */
using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>The service behind <see cref="ModuleHandler.Thread"/>.</summary>
public sealed class ThreadHandler : BaseSingleton<ThreadHandler>
{
    /// <summary>
    /// Null until Init assigns it, so a forwarding call made earlier throws NullReferenceException.
    /// </summary>
    private IThread _thread = null!;

    protected override void Init() => _thread = new EngineThread();

    public void QueueOnMainThread(Action action) => _thread.QueueOnMainThread(action);

    public void QueueOnMainThread(Action action, float delayTime) => _thread.QueueOnMainThread(action, delayTime);

    public Routine? RunRoutine(IEnumerator method) => _thread.RunRoutine(method);

    public void RunAsync(Action a, Func<bool>? waitWhile = null) => _thread.RunAsync(a, waitWhile);
}
