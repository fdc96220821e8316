using System.Collections;
using Engine;
using R3;

namespace Tarnel;

/// <summary>
/// The main-thread queue (immediate and delayed by game time) and the bounded worker launcher. One hidden,
/// kept-alive object "Loom", created by the start sequence; processes its queues once per frame.
/// </summary>
public sealed class Loom : TarnelComponent
{
    public const string OBJECT_NAME = "Loom";
    public const int MAX_THREAD_SLEEP = 10;
    private const int DefaultMaxThreads = 8;

    /// <summary>Most worker actions running at once.</summary>
    public static int MAX_THREADS = DefaultMaxThreads;

    // Worker actions running now. A reset leaves it: it counts real threads that a reset cannot stop.
    private static int numThreads;
    private static bool initialized;
    private static bool isSupportThread = true;
    private static bool _isDestroyed;
    private static volatile Loom? _current;

    [NonSerialized] private readonly List<Action> _actions = new();
    [NonSerialized] private readonly List<Action> _currentActions = new();
    [NonSerialized] private readonly List<DelayedQueueItem> _delayed = new();
    [NonSerialized] private readonly List<DelayedQueueItem> _currentDelayed = new();

    /// <summary>Worker actions running now.</summary>
    public static int RunningThreads => Volatile.Read(ref numThreads);

    public static bool IsSupportThread => isSupportThread;

    public static bool IsInitialized => initialized;

    /// <summary>Creates the queue's object, unless it exists or was destroyed.</summary>
    public static void Initialize()
    {
        if (initialized || _isDestroyed) return;
        initialized = true;
        var obj = new SceneObject(OBJECT_NAME);
        _current = obj.AddComponent<Loom>();
    }

    public static Loom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Queues <paramref name="action"/> for the main thread, after <paramref name="time"/> seconds of game time when not 0. Any thread.</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Only the main thread may create the queue's object; other threads reach it through the engine's context.
        var loom = MainThread.IsMainThread ? Current : _current;
        if (loom is null)
        {
            if (!MainThread.IsMainThread)
                MainThread.Context.Post(static s => { var d = (DelayedQueueItem)s!; QueueOnMainThread(d.action, d.time); }, new DelayedQueueItem(time, action));
            else if (time == 0f)
                MainThread.Context.Post(static s => Run((Action)s!), action);
            else
                StartOnDispatcher(Delay(time, action));
            return;
        }
        if (time == 0f)
        {
            lock (loom._actions) loom._actions.Add(action);
        }
        else
        {
            var item = new DelayedQueueItem(Time.Elapsed + time, action);
            lock (loom._delayed) loom._delayed.Add(item);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a worker of the thread pool, after <paramref name="waitWhile"/> turned
    /// false when given. Blocks the caller while <see cref="MAX_THREADS"/> workers run. Without thread support
    /// the wait and the action run on the main thread.
    /// </summary>
    public static void RunAsync(Action action, Func<bool>? waitWhile = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!isSupportThread)
        {
            StartOnDispatcher(WaitThenQueue(action, waitWhile));
            return;
        }
        Action work = waitWhile == null ? action : () =>
        {
            while (_current is not null && waitWhile()) Thread.Sleep(MAX_THREAD_SLEEP);
            action();
        };
        while (true)
        {
            int n = Volatile.Read(ref numThreads);
            if (n < MAX_THREADS && Interlocked.CompareExchange(ref numThreads, n + 1, n) == n) break;
            Thread.Sleep(MAX_THREAD_SLEEP);
        }
        try
        {
            ThreadPool.QueueUserWorkItem(static w => RunWorker((Action)w!), work);
        }
        catch
        {
            Interlocked.Decrement(ref numThreads);
            throw;
        }
    }

    /// <summary>Runs <paramref name="method"/> to its end on the main thread, one step per resumption.</summary>
    public static Routine? RunRoutine(IEnumerator method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!MainThread.IsMainThread)
        {
            QueueOnMainThread(() => RunRoutine(method));
            return null;
        }
        return StartOnDispatcher(Advance(method));
    }

    private static void RunWorker(Action work)
    {
        try { work(); }
        catch (Exception e) { Log.Exception(e); }
        finally { Interlocked.Decrement(ref numThreads); }
    }

    private static Routine StartOnDispatcher(IEnumerator routine) => MainThreadDispatcher.Instance.StartRoutine(routine);

    private static IEnumerator Advance(IEnumerator method)
    {
        while (method.MoveNext()) yield return method.Current;
    }

    private static IEnumerator Delay(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        Run(action);
    }

    private static IEnumerator WaitThenQueue(Action action, Func<bool>? waitWhile)
    {
        if (waitWhile != null)
            while (waitWhile()) yield return null;
        QueueOnMainThread(action);
    }

    protected override void Awake()
    {
        _current = this;
        initialized = true;
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        if (Transform.Parent == null) DontDestroyOnLoad(SceneObject);
        ThreadPool.GetMaxThreads(out int workers, out _);
        MAX_THREADS = Math.Clamp(workers / 2, 16, 800);
        isSupportThread = TarnelApplication.Setting.Platform != EPlatform.WebGL;
        EngineObservable.EveryUpdate().Subscribe(this, static (_, loom) => loom.ProcessQueue()).AddTo(this);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_current, this)) return;
        initialized = false;
        _current = null;
        _isDestroyed = true;
    }

    /// <summary>Runs the queued actions, then the delayed ones that are due. A throwing action is logged; the rest still run.</summary>
    internal void ProcessQueue()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (var a in _currentActions) Run(a);
        _currentActions.Clear();

        float now = Time.Elapsed;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].time <= now)
                {
                    _currentDelayed.Add(_delayed[i]);
                    _delayed.RemoveAt(i--);
                }
            }
        }
        foreach (var d in _currentDelayed) Run(d.action);
        _currentDelayed.Clear();
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void ResetStatics()
    {
        MAX_THREADS = DefaultMaxThreads;
        initialized = false;
        isSupportThread = true;
        _isDestroyed = false;
        _current = null;
    }
}
