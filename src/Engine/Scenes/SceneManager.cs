/*
 * Maps scene names to builder callbacks and tracks the loaded scenes, the active one and two
 * special scenes kept outside the loaded list. LoadScene runs a builder while the new scene is
 * marked as the creation target, then makes the scene live and tells the listeners. LoadSceneAsync
 * only queues a request, which later UpdatePending calls turn into an ordinary LoadScene. The Find
 * and Collect methods walk the object trees of the loaded scenes, then those of the
 * keep-across-loads scene.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Scenes;

/// <summary>
/// Scene builders registered by name, and loading them singly or additively, at once or over frames.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, Action<Scene> Builder, int Index);

    private static readonly List<Entry> _registry = new();
    private static readonly List<Scene> _loaded = new();
    private static readonly List<(AsyncOperation op, string name, LoadSceneMode mode, int frame)> _pending = new();
    private static Scene _active = null!;
    /// <summary>
    /// Set only while a builder runs, so objects it creates land in the new scene although another
    /// one is still active.
    /// </summary>
    private static Scene? _building;
    private static Scene _dontDestroy = null!;
    internal static Scene TemplateStore { get; private set; } = null!;
    /// <summary>
    /// Takes precedence over the scene being built, so templates made inside a builder still go to
    /// the template store.
    /// </summary>
    private static Scene? _templateOverride;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    static SceneManager() => Reset();

    /// <summary>
    /// Also called by the static constructor, which is what fills the fields declared with null!
    /// before their first use. Listeners are dropped along with the scenes.
    /// </summary>
    internal static void Reset()
    {
        _registry.Clear();
        _loaded.Clear();
        _pending.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        _building = null;
        _templateOverride = null;
        // Left out of the loaded list, so a single load does not unload it, and it is not counted
        // by SceneCount.
        _dontDestroy = new Scene("DontDestroyOnLoad", -1, true);
        // IsLive stays false for this scene, so objects stored here do not run their callbacks.
        TemplateStore = new Scene("__Templates", -1, false) { IsTemplateStore = true };
        _active = new Scene("Untitled", -1, true);
        _loaded.Add(_active);
    }

    /// <summary>Registers the builder of scene <paramref name="name"/>; the first registered scene has index 0.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        int i = _registry.FindIndex(e => e.Name == name);
        // Registering a name again replaces the builder but keeps its index: after A, B, A, scene
        // A is still 0 and B is 1.
        if (i >= 0) _registry[i] = new Entry(name, builder, i);
        else _registry.Add(new Entry(name, builder, _registry.Count));
    }

    public static bool IsRegistered(string name) => _registry.Any(e => e.Name == name);
    public static IReadOnlyList<string> RegisteredScenes => _registry.Select(e => e.Name).ToList();
    public static string? GetSceneNameByIndex(int index) => index >= 0 && index < _registry.Count ? _registry[index].Name : null;

    public static Scene ActiveScene => _active;
    public static int SceneCount => _loaded.Count;
    public static Scene GetSceneAt(int index) => _loaded[index];
    /// <summary>
    /// Loading the same name additively twice gives two scenes with equal names; this returns the
    /// one loaded earlier.
    /// </summary>
    public static Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public static bool SetActiveScene(Scene scene)
    {
        // The active scene has to come from the loaded list. Choosing the one already active
        // succeeds without raising the event.
        if (!_loaded.Contains(scene)) return false;
        if (scene == _active) return true;
        var old = _active;
        _active = scene;
        Raise(ActiveSceneChanged, h => h(old, scene));
        return true;
    }

    /// <summary>Where new objects go: the scene being built, the template store, or the active scene.</summary>
    internal static Scene CreationScene => _templateOverride ?? _building ?? _active;

    internal static T BuildInTemplateStore<T>(Func<T> build)
    {
        // The previous value is restored even when the callback throws, so nested calls unwind
        // correctly.
        var prev = _templateOverride;
        _templateOverride = TemplateStore;
        try { return build(); }
        finally { _templateOverride = prev; }
    }

    public static Scene LoadScene(int index, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadScene(GetSceneNameByIndex(index) ?? throw new ArgumentException($"No scene has index {index}."), mode);

    /// <summary>Loads a registered scene now.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Looked up before anything is unloaded, so an unknown name throws and leaves the current
        // scenes alone.
        var entry = _registry.FirstOrDefault(e => e.Name == name)
            ?? throw new ArgumentException($"Scene '{name}' is not registered; register its builder first.", nameof(name));
        EngineLoop.EnsureBootstrapped();
        if (mode == LoadSceneMode.Single)
        {
            // A copy, because Unload removes entries from the loaded list during the loop.
            var dying = _loaded.ToArray();
            foreach (var s in dying) Unload(s);
            foreach (var s in dying) DestroyRoots(s); // created in a scene unloaded before the one whose callback made it
        }

        var scene = new Scene(entry.Name, entry.Index, false);
        _loaded.Add(scene);
        // Remembered so that a builder which loads another scene gets its own scene back as the
        // creation target afterwards.
        var prevBuilding = _building;
        _building = scene;
        // A builder that throws is logged and the load goes on with whatever it had created by
        // then.
        try { entry.Builder(scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { _building = prevBuilding; }

        // Until here the scene is not live, so its objects are built without running callbacks. It
        // has to be set before RefreshActive brings the roots to life, and listeners are told
        // last, when the scene is ready.
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || _active == null || !_loaded.Contains(_active)) SetActiveScene(scene);
        SceneObject.RefreshActive(scene._roots.ToArray());
        Raise(SceneLoaded, h => h(scene, mode));
        return scene;
    }

    /// <summary>Loads a registered scene over the next frames; progress stops at 0.9 until activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked at the call, so a wrong name fails at the caller and not frames later in
        // UpdatePending.
        if (!IsRegistered(name))
            throw new ArgumentException($"Scene '{name}' is not registered; register its builder first.", nameof(name));
        var op = new AsyncOperation();
        _pending.Add((op, name, mode, Time.FrameCount));
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int index, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(GetSceneNameByIndex(index) ?? throw new ArgumentException($"No scene has index {index}."), mode);

    /// <summary>
    /// The work is done before this returns, so the operation is already complete and a Completed
    /// handler added to it runs at once.
    /// </summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        Unload(scene);
        // Keeps the active scene among the loaded ones. With A, B and C loaded and B active,
        // unloading B activates C; unloading the last scene activates a new empty one.
        if (_active == scene || !_loaded.Contains(_active))
            SetActiveScene(_loaded.LastOrDefault() ?? NewEmpty());
        op.Complete();
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name) =>
        UnloadSceneAsync(GetSceneByName(name) ?? throw new ArgumentException($"Scene '{name}' is not loaded.", nameof(name)));

    private static Scene NewEmpty()
    {
        var s = new Scene("Untitled", -1, true);
        // Must be in the loaded list, or SetActiveScene would refuse it.
        _loaded.Add(s);
        return s;
    }

    private static void Unload(Scene s)
    {
        // Removing first makes a repeated or re-entrant unload of the same scene do nothing, so
        // the event is raised once. IsLoaded is cleared only after the roots are destroyed, so the
        // scene is still live while their teardown callbacks run.
        if (!_loaded.Remove(s)) return;
        DestroyRoots(s);
        s.IsLoaded = false;
        Raise(SceneUnloaded, h => h(s));
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    internal static void Raise<T>(T? handler, Action<T> call) where T : Delegate
    {
        if (handler == null) return;
        // The invocation list is a snapshot: handlers added or removed during the calls do not
        // affect this round.
        foreach (var d in handler.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Destroys the roots of an unloaded scene, also those that its objects' callbacks create meanwhile.</summary>
    private static void DestroyRoots(Scene s)
    {
        // The cap ends the loop even if callbacks create a new root on each pass.
        for (int pass = 0; pass < 16; pass++)
        {
            var roots = s._roots.Where(r => !r._destroyed).ToArray();
            if (roots.Length == 0) return;
            foreach (var root in roots) EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>Advances asynchronous loads: one frame at 0.9, then the load, once activation is allowed.</summary>
    internal static void UpdatePending()
    {
        if (_pending.Count == 0) return;
        // Due loads run after the scan, because LoadScene runs builders and listeners that may
        // queue more loads and so change the pending list.
        var due = new List<(AsyncOperation op, string name, LoadSceneMode mode, int frame)>();
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // A new request at 0 is raised to 0.9 by the first call and can load on the second at
            // the earliest.
            if (p.op.Progress < 0.9f) { p.op.Progress = 0.9f; continue; }
            if (!p.op.AllowSceneActivation) continue;
            due.Add(p);
            // Stepping back keeps the entry that slid into this slot from being skipped.
            _pending.RemoveAt(i--);
        }
        foreach (var p in due)
        {
            LoadScene(p.name, p.mode);
            // Completed after the load, so handlers find the scene already there.
            p.op.Complete();
        }
    }

    internal static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so == null || so._destroyed) return;
        if (so.Transform._parent is not null)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects ('{so.Name}' has a parent).");
            return;
        }
        // Both root lists and the owner field change together, so an object is listed under one
        // scene only. The refresh follows because the move can change whether its scene is live,
        // as when a builder moves an object it has just made.
        var from = so._scene;
        if (from == _dontDestroy) return;
        from?._roots.Remove(so);
        so._scene = _dontDestroy;
        _dontDestroy._roots.Add(so);
        so.RefreshActive();
    }

    internal static Scene DontDestroyScene => _dontDestroy;

    /// <summary>Loaded scenes plus the keep-across-loads scene.</summary>
    internal static IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return _dontDestroy;
    }

    internal static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        // Works on copies of the scene and root lists, so code consuming the results may create or
        // destroy objects between steps.
        foreach (var s in LiveScenes().ToArray())
            foreach (var root in s._roots.ToArray())
                foreach (var o in Walk(root, includeInactive)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        // Stopping here skips the whole subtree; otherwise a parent comes before its children,
        // depth first.
        if (o._destroyed || (!includeInactive && !o.ActiveInHierarchy)) yield break;
        yield return o;
        foreach (var c in o.Transform._children.ToArray())
            foreach (var d in Walk(c._owner, includeInactive)) yield return d;
    }

    /// <summary>
    /// Considers objects active in the hierarchy only.
    /// </summary>
    internal static SceneObject? FindObject(Func<SceneObject, bool> pred) => AllObjects(false).FirstOrDefault(pred);
    internal static List<SceneObject> FindObjects(Func<SceneObject, bool> pred) => AllObjects(false).Where(pred).ToList();

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o._components)
                if (!c._destroyed && c is T t) return t;
        return null;
    }

    /// <summary>Adds the live components of <typeparamref name="T"/> to <paramref name="into"/> in the order of <see cref="FindObjectsOfType{T}"/>, without allocating.</summary>
    internal static void CollectObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        // Indexed loops avoid the copies and iterators of AllObjects. Results are appended, so the
        // caller clears the list if it reuses one.
        for (int i = 0; i < _loaded.Count; i++) CollectRoots(_loaded[i], into, includeInactive);
        CollectRoots(_dontDestroy, into, includeInactive);
    }

    private static void CollectRoots<T>(Scene s, List<T> into, bool includeInactive) where T : class
    {
        for (int i = 0; i < s._roots.Count; i++) Collect(s._roots[i], into, includeInactive);
    }

    private static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        // The same pruning and order as Walk; the two must stay in step for both searches to
        // agree.
        if (o._destroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
        foreach (var c in o._components)
            if (!c._destroyed && c is T t) into.Add(t);
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]._owner, into, includeInactive);
    }

    internal static List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o._components)
                if (!c._destroyed && c is T t) list.Add(t);
        return list;
    }
}
