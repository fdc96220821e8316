/*
 * Drives a component through its life: the owner's activation leads to Awake once and then
 * OnEnable, deactivation to OnDisable, and teardown to OnDisable, OnDestroy and cancellation. The
 * Enabled setter and the owner's notifications meet in DoEnable and DoDisable, where
 * _enabledActive keeps the two callbacks paired. User callbacks go through EngineLoop.Invoke and
 * may change this component's state, so flags are set before each call and checked again where
 * needed. An owner must be assigned before the lookups or Transform are used.
 */
using System.Collections;
using Engine.ImmediateGui;
using Engine.Loop;
using Engine.Platform;
using Engine.Simulation;

namespace Engine.Objects;

/// <summary>
/// A part of a scene object. Subclasses override the life-cycle callbacks they need:
/// <c>Awake</c> (creation), <c>OnEnable</c>, <c>Start</c> (before the first update), <c>Update</c>,
/// <c>LateUpdate</c>, <c>FixedUpdate</c>, <c>OnDisable</c>, <c>OnDestroy</c>, and the application,
/// collision and trigger callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal SceneObject _owner = null!;
    /// <summary>
    /// _awoken stays true once Awake has been invoked. _enabledActive is true from DoEnable until
    /// DoDisable or Teardown, so it differs from _enabled while the owner is inactive.
    /// </summary>
    [NonSerialized] internal bool _awoken, _started, _enabledActive, _registered, _pendingStart;
    [NonSerialized] internal List<Routine>? _routines;
    [NonSerialized] private CancellationTokenSource? _destroyCts;
    [NonSerialized] internal ComponentTypeInfo _info;
    private bool _enabled = true;

    protected Component() { _info = ComponentTypeInfo.Get(GetType()); }

    public SceneObject SceneObject => _owner;
    public Transform Transform => _owner.Transform;
    /// <summary>
    /// The name is the owner's, so renaming a component renames its object. Without an owner it
    /// reads as empty and an assignment is dropped.
    /// </summary>
    public override string Name { get => _owner?.Name ?? ""; set { if (_owner is not null) _owner.Name = value; } }
    public string Tag { get => _owner.Tag; set => _owner.Tag = value; }

    /// <summary>Enabled components receive updates while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // While the owner is inactive only the flag is stored; OnOwnerActivated reads it later
            // to decide on DoEnable.
            if (_destroyed || _owner is null || !_owner._activeInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabledActive && !_destroyed;

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (_destroyCts == null)
            {
                _destroyCts = new CancellationTokenSource();
                // A token first requested after destruction comes back already cancelled, so work
                // started with it ends at once.
                if (_destroyed) _destroyCts.Cancel();
            }
            return _destroyCts.Token;
        }
    }

    // ---- life cycle ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Draws immediate-mode GUI with <see cref="Gui"/> and <see cref="GuiLayout"/>; called twice per frame after LateUpdate (layout, then input and drawing).</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> copied the fields, before Awake.</summary>
    protected internal virtual void OnCloned(Component original) { }

    // ---- component lookups on the owner ----
    public T? GetComponent<T>() where T : class => _owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _owner.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => _owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _owner.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a resumable routine on this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Routine '{routine.GetType().Name}' couldn't be started because '{Name}' ({GetType().Name}) is inactive or disabled.");
            // Callers get a finished routine rather than null, so they can hold or test the result
            // without a special case.
            return Routine.Finished(this, routine);
        }
        // The routine is listed before it starts, so a first step that calls StopAllRoutines finds
        // it too.
        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        RoutineScheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        // A routine of another component is ignored; it has to be stopped through its own owner.
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopRoutine(IEnumerator routine)
    {
        if (_routines == null) return;
        // Matching is by reference: pass the same enumerator object that was started, as calling
        // the iterator method again creates a different one. The loop runs over a copy so the list
        // may change during Stop.
        foreach (var r in _routines.ToArray())
            if (ReferenceEquals(r.Root, routine)) r.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    // ---- engine internals ----

    internal void OnOwnerActivated()
    {
        if (_destroyed) return;
        if (!_awoken)
        {
            // Set before the call so that a re-entrant activation from inside Awake can't run
            // Awake a second time.
            _awoken = true;
            EngineLoop.Invoke(this, static c => c.Awake());
            // Awake may have destroyed this component or deactivated its object, in which case
            // OnEnable must not follow.
            if (_destroyed || !_owner._activeInHierarchy) return;
        }
        // If Awake switched Enabled off and on again, DoEnable has already run and its guard makes
        // this call do nothing.
        if (_enabled) DoEnable();
    }

    internal void OnOwnerDeactivated()
    {
        if (_enabledActive) DoDisable();
    }

    private void DoEnable()
    {
        if (_enabledActive || _destroyed) return;
        // The flag comes before OnEnable because StartRoutine checks IsActiveAndEnabled; set
        // later, routines started in OnEnable would be refused.
        _enabledActive = true;
        EngineLoop.Register(this);
        EngineLoop.Invoke(this, static c => c.OnEnable());
    }

    private void DoDisable()
    {
        if (!_enabledActive) return;
        // Cleared first, so OnDisable sees the component as inactive and a StartRoutine call there
        // is refused instead of leaving a routine running.
        _enabledActive = false;
        StopAllRoutines();
        EngineLoop.Invoke(this, static c => c.OnDisable());
    }

    internal override void MarkDestroyed(bool immediate)
    {
        // Only a direct request is refused here. Destroying the whole object marks its Transform
        // through SceneObject.MarkSubtree, which doesn't call this method.
        if (this is Transform)
        {
            Debug.LogError("Destroying the Transform of an object is not allowed; destroy the object instead.");
            return;
        }
        // Marked at once, so lookups on the owner skip the component even while its teardown is
        // still queued.
        _destroyed = true;
        if (immediate) Teardown(removeFromOwner: true);
        else EngineLoop.QueueTeardown(this);
    }

    internal void Teardown(bool removeFromOwner)
    {
        if (_torn) return;
        // Set before any callback, so a nested or repeated teardown returns early and OnDestroy
        // can't run twice.
        _torn = true;
        _destroyed = true;
        if (_enabledActive)
        {
            _enabledActive = false;
            StopAllRoutines();
            EngineLoop.Invoke(this, static c => c.OnDisable());
        }
        else StopAllRoutines();
        // A component whose object was never active has had no Awake, so it gets no OnDestroy
        // either.
        if (_awoken) EngineLoop.Invoke(this, static c => c.OnDestroy());
        // Cancelled after the callbacks, so a token taken before destruction is still live during
        // OnDisable and OnDestroy.
        _destroyCts?.Cancel();
        // SceneObject.Teardown passes false because the whole object goes away; a component
        // destroyed alone must leave the owner's list.
        if (removeFromOwner) _owner._components.Remove(this);
    }

    [NonSerialized] private bool _torn;
    internal bool IsTorn => _torn;
    /// <summary>
    /// Copies the flag without running OnEnable or OnDisable, unlike the Enabled setter.
    /// </summary>
    internal void CopyEnabledFrom(Component other) => _enabled = other._enabled;
}
