/*
 * Ties a Transform and a list of components into a scene tree and controls when their callbacks
 * run. An object's effective activity combines its own flag with its parent's, or with the scene's
 * live state for a root. Changes are applied in two passes: MarkActive updates the flags down the
 * subtree and gathers the objects that changed, then RunActivationCallbacks notifies their
 * components. Destruction also has two steps, marking the subtree at once and tearing it down
 * immediately or from the loop's queue. Lookups skip components already marked destroyed.
 */
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// An object in a scene: a name, tag, layer, an active flag, a <see cref="Objects.Transform"/> and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// The Transform is added first by the constructor. Destroyed components stay listed until
    /// their teardown, so code that walks the list has to check _destroyed.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal Scene? _scene; // set on root objects only
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive. It can be false while _activeSelf is true, when a parent is
    /// inactive or the scene isn't live.
    /// </summary>
    internal bool _activeInHierarchy;
    private string _name;

    public SceneObject(string name = "New Object") : this(name, SceneManager.CreationScene) { }

    /// <summary>
    /// In a live scene each component gets Awake and OnEnable as it is added, so earlier types in
    /// the list run before later ones exist.
    /// </summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal SceneObject(string name, Scene scene, bool activeSelf = true)
    {
        _name = name ?? "";
        _activeSelf = activeSelf;
        Transform = new Transform();
        Transform._owner = this;
        _components.Add(Transform);
        _scene = scene;
        // Each new object starts as a root of the scene, which is why _scene is set here.
        scene._roots.Add(this);
        // Set directly, without callbacks, as only the Transform exists yet; AddComponent
        // activates later components itself.
        _activeInHierarchy = _activeSelf && scene.IsLive;
    }

    public override string Name { get => _name; set => _name = value ?? ""; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool IsStatic { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene
    {
        get
        {
            // Only roots hold a scene reference, so the walk goes up to the topmost parent.
            var t = Transform;
            while (t._parent is not null) t = t._parent;
            return t._owner._scene!;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Under an inactive parent only this flag changes; callbacks wait until the parent becomes
        // active and the refresh reaches this object.
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree, running enable and disable callbacks.</summary>
    internal void RefreshActive()
    {
        // The subtree can be skipped because the children's state depends on this object only
        // through _activeInHierarchy.
        if (ComputeActive() == _activeInHierarchy) return;
        var changed = RentList();
        try
        {
            MarkActive(changed);
            RunActivationCallbacks(changed);
        }
        finally { ReturnList(changed); }
    }

    /// <summary>
    /// Refreshes several subtrees at once: every flag is set before the first callback runs, so
    /// Awake and OnEnable see the whole batch (children, scene peers) as active.
    /// </summary>
    internal static void RefreshActive(IReadOnlyList<SceneObject> roots)
    {
        var changed = RentList();
        try
        {
            foreach (var r in roots) r.MarkActive(changed);
            RunActivationCallbacks(changed);
        }
        finally { ReturnList(changed); }
    }

    // Activation batches nest (a callback may activate other objects), so each takes its own list from a small pool.
    [ThreadStatic] private static Stack<List<SceneObject>>? _listPool;

    /// <summary>
    /// The pool is per thread. A nested activation finds the outer list already taken and gets
    /// another, so it can't disturb the outer loop.
    /// </summary>
    private static List<SceneObject> RentList()
    {
        var pool = _listPool ??= new Stack<List<SceneObject>>();
        return pool.Count > 0 ? pool.Pop() : new List<SceneObject>();
    }

    private static void ReturnList(List<SceneObject> list)
    {
        // Clearing keeps the pooled list from holding on to scene objects, and lists grown beyond
        // 1024 entries are dropped instead of being kept for good.
        list.Clear();
        if (list.Capacity <= 1024) (_listPool ??= new Stack<List<SceneObject>>()).Push(list);
    }

    private bool ComputeActive()
    {
        var parent = Transform._parent;
        // Reads the parent's cached flag rather than recomputing it, so a parent must be marked
        // before its children.
        bool parentActive = parent is not null ? parent._owner._activeInHierarchy : _scene != null && _scene.IsLive;
        return _activeSelf && parentActive && !_destroyed;
    }

    private void MarkActive(List<SceneObject> changed)
    {
        bool now = ComputeActive();
        // An unchanged object ends the descent. If a child has its own flag off, activating the
        // parent leaves it and everything below it untouched.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Parents enter the list before their children, so their callbacks also run first.
        changed.Add(this);
        foreach (var child in Transform._children) child._owner.MarkActive(changed);
    }

    private static void RunActivationCallbacks(List<SceneObject> changed)
    {
        foreach (var o in changed)
        {
            // Each object's callbacks run for the state it was marked with; a callback that changed it meanwhile ran its own.
            bool active = o._activeInHierarchy;
            int count = o._components.Count;
            // The rented array may be longer than count, so the loop below must stop at count and
            // not at the array's length.
            var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count); // callbacks may add or remove components
            o._components.CopyTo(components);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // An earlier callback flipped the object's state, and that nested refresh has
                    // already notified the components; going on would act on an outdated state.
                    if (o._activeInHierarchy != active) break;
                    if (active) components[i].OnOwnerActivated(); else components[i].OnOwnerDeactivated();
                }
            }
            finally { System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Abstract and unrelated types are turned away with a clear message before Activator is
        // asked to create them.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException("A scene object has exactly one Transform.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool runCallbacks = true)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        var require = RequireComponentAttribute.For(c.GetType());
        // Adding a missing type goes through this method again, so requirements of requirements
        // are met too. A subclass already present satisfies the requirement, because
        // GetComponent(Type) accepts derived instances.
        foreach (var r in require)
            if (GetComponent(r) == null) AddComponent(r);
        // The owner has to be set before activation, since Awake and OnEnable may use Transform or
        // look up other components.
        c._owner = this;
        _components.Add(c);
        // On an active object Awake and OnEnable run before AddComponent returns; otherwise they
        // wait for the object's activation.
        if (runCallbacks && _activeInHierarchy) c.OnOwnerActivated();
        return c;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or a base class, as
    /// the test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>The component on this object, else the first found depth-first in the children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object can have no active descendants, so the whole branch is skipped.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var found = child._owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list, each object's components before those of its children, so results
    /// come in depth-first order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (_destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        foreach (var child in Transform._children)
            child._owner.CollectInChildren(list, includeInactive);
    }

    /// <summary>The component on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t._parent)
        {
            // The climb continues instead of stopping, because an inactive object can still have
            // an active parent.
            if (!includeInactive && !t._owner.ActiveInHierarchy) continue;
            var c = t._owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t._parent)
        {
            if (!includeInactive && !t._owner.ActiveInHierarchy) continue;
            list.AddRange(t._owner.GetComponents<T>());
        }
        return list;
    }

    /// <summary>
    /// This is the live list and not a copy: adding a component while enumerating it invalidates
    /// the enumeration, and components awaiting teardown are still in it.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Finds a live, active object by name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => SceneManager.FindObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => SceneManager.FindObject(o => o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag) => SceneManager.FindObjects(o => o.Tag == tag);

    // ---- destruction ----

    internal override void MarkDestroyed(bool immediate)
    {
        // The whole subtree compares equal to null from here on, even when its callbacks run only
        // later from the queue.
        MarkSubtree();
        if (immediate) Teardown();
        else EngineLoop.QueueTeardown(this);
    }

    private void MarkSubtree()
    {
        _destroyed = true;
        // The flag is set directly because Component.MarkDestroyed would refuse the Transform and
        // queue a separate teardown for each component.
        foreach (var c in _components) c._destroyed = true;
        foreach (var child in Transform._children) child._owner.MarkSubtree();
    }

    /// <summary>Runs disable and destroy callbacks for the subtree and detaches it.</summary>
    internal void Teardown()
    {
        // Children go first, so their callbacks still find the parent in place. The copy is needed
        // because each child removes itself from _children.
        if (Transform._children.Count > 0)
            foreach (var child in Transform._children.ToArray()) child._owner.Teardown();
        // The copy lets callbacks change the list safely. A component already torn down on its own
        // returns at once.
        foreach (var c in _components.ToArray()) c.Teardown(removeFromOwner: false);
        _activeInHierarchy = false;
        var parent = Transform._parent;
        // A child is held by its parent's list and a root by its scene's, so only the matching one
        // has to release this object.
        if (parent is not null)
        {
            parent._children.Remove(Transform);
            Transform._parent = null;
        }
        else
        {
            _scene?._roots.Remove(this);
        }
        _scene = null;
        _torn = true;
    }

    internal bool _torn;

    /// <summary>
    /// Stores the flag without recomputing activity or running callbacks; _activeInHierarchy stays
    /// as it was until a refresh.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;
}
