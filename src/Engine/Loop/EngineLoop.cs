/*
 * Drives one frame from a single call and owns the lists that the frame walks. Objects enter
 * through Register, GetSystem, QueueTeardown and ScheduleDestroy. RunFrame visits them in a fixed
 * order of phases, and the private EndOfFrame then removes what was destroyed. Callbacks may add
 * components or systems while a list is being walked, so passes go by index or over copies.
 * Exceptions from components and systems are logged, so one failure does not end the frame.
 * Shutdown ends a run with its callbacks; Reset clears the state so that the next frame bootstraps
 * again.
 */
using Engine.ImmediateGui;
using Engine.Objects;
using Engine.Platform;
using Engine.PlayerInput;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>
/// The frame: input, fixed steps, Update, routines and systems, LateUpdate, rendering, end of frame.
/// Hosts call <see cref="RunFrame"/> once per frame on the main thread.
/// </summary>
public static class EngineLoop
{
    /// <summary>
    /// Register appends here, and entries leave only in EndOfFrame or Reset, so the index loops in
    /// RunFrame stay valid while callbacks add components.
    /// </summary>
    private static readonly List<Component> _components = new(1024);
    private static readonly List<Component> _pendingStart = new();
    private static readonly List<Component> _startBuffer = new();
    private static readonly List<EngineObject> _teardown = new();
    private static readonly List<EngineObject> _teardownBuffer = new();
    /// <summary>
    /// The due time is on the scaled clock, Time.ElapsedDouble.
    /// </summary>
    private static readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private static readonly List<EngineSystem> _systems = new();
    private static readonly List<Action> _beforeFirstScene = new();
    /// <summary>
    /// Scaled seconds that no fixed step has used yet; the remainder carries over to the next
    /// frame.
    /// </summary>
    private static double _fixedAccumulator;
    private static bool _bootstrapped;
    private static bool _stepsCappedLogged;

    /// <summary>Called by the desktop host between LateUpdate and the end of the frame.</summary>
    public static Action? RenderHook { get; set; }

    /// <summary>Components whose callbacks threw are reported here and the loop carries on.</summary>
    internal static void Invoke(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    /// <summary>Adds an action run once before the first scene loads (or at the first frame).</summary>
    public static void AddBeforeFirstSceneLoad(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        // Once bootstrapped, the hook runs at once and its exception reaches the caller, while
        // queued hooks have theirs logged.
        if (_bootstrapped) { hook(); return; }
        _beforeFirstScene.Add(hook);
    }

    internal static void EnsureBootstrapped()
    {
        if (_bootstrapped) return;
        // Set before the hooks run, so a hook that adds another has it run immediately, and a
        // nested call returns here.
        _bootstrapped = true;
        MainThread.Capture();
        foreach (var h in _beforeFirstScene.ToArray())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _beforeFirstScene.Clear();
    }

    /// <summary>
    /// Returns the first system that is a T, subclasses included, and creates one only if there is
    /// none.
    /// </summary>
    public static T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var sys = new T();
        // Keeps the list sorted by Order, with equal values in creation order: a new 0 among 0, 0,
        // 5 goes in at index 2.
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= sys.Order) i++;
        _systems.Insert(i, sys);
        return sys;
    }

    /// <summary>
    /// Unlike GetSystem, this creates nothing and returns null when no such system is running.
    /// </summary>
    public static T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// May be called repeatedly for one component: the _pendingStart and _registered flags keep it
    /// from entering either list twice.
    /// </summary>
    internal static void Register(Component c)
    {
        if (!c._started && c._info.HasStart && !c._pendingStart) { c._pendingStart = true; _pendingStart.Add(c); }
        // With no Start to wait for, the component counts as started now; the frame passes skip
        // any that has not started.
        if (!c._started && !c._info.HasStart) c._started = true;
        if (c._info.HasOnGUI) GetSystem<GuiSystem>();
        if (c._registered || !c._info.NeedsLoop) return;
        c._registered = true;
        _components.Add(c);
    }

    internal static void QueueTeardown(EngineObject o) => _teardown.Add(o);

    /// <summary>
    /// With ElapsedDouble at 10 and a delay of 2, the object is destroyed at the end of the first
    /// frame that reaches 12. The wait stands still while TimeScale is 0.
    /// </summary>
    internal static void ScheduleDestroy(EngineObject o, float delay) => _delayedDestroy.Add((o, Time.ElapsedDouble + delay));

    /// <summary>Runs one frame that advanced <paramref name="unscaledDelta"/> seconds.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        EnsureBootstrapped();
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTimeDouble += unscaledDelta;
        // The cap applies before the scale: a 1 s stall at TimeScale 0.5 gives 1/3 * 0.5, about
        // 0.167 s. The unscaled clock above takes the full second.
        float scaled = MathF.Min(unscaledDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.ElapsedDouble += scaled;

        // 1. input
        Input.BeginFrame();

        // 2. fixed steps
        RunStarts();
        _fixedAccumulator += scaled;
        float fdt = Time.FixedDeltaTime;
        // A step of 0 or less would not reduce the accumulator, so the phase is skipped.
        if (fdt > 0)
        {
            Time.InFixedStep = true;
            int steps = 0;
            // The tolerance lets a sum that rounding left just short of a step still count. A
            // scaled delta of 0.05 with a step of 0.02 runs two steps and keeps 0.01.
            while (_fixedAccumulator >= fdt - 1e-7)
            {
                if (steps == Time.MaximumFixedStepsPerFrame)
                {
                    if (!_stepsCappedLogged)
                    {
                        _stepsCappedLogged = true;
                        Debug.LogWarning($"A frame owed more than {steps} fixed steps; the rest of its time was dropped.");
                    }
                    // Drops whole steps but keeps the fraction. With a cap of 4 and a step of
                    // 0.02, a debt of 0.11 runs four steps, leaves 0.03 and carries over 0.01.
                    _fixedAccumulator %= fdt;
                    break;
                }
                steps++;
                Time.DeltaTime = fdt; // inside a fixed step the delta is the step
                _fixedAccumulator -= fdt;
                Time.FixedElapsed += fdt;
                // The count is taken once, so a component registered during this pass waits for
                // the next one.
                int n = _components.Count;
                for (int i = 0; i < n; i++)
                {
                    var c = _components[i];
                    // Tested right before each call, because an earlier callback in the same pass
                    // may have disabled or destroyed this component.
                    if (c._info.HasFixedUpdate && c._enabledActive && !c._destroyed && c._started)
                        Invoke(c, static x => x.FixedUpdate());
                }
                // Walked by index because a callback may insert a system through GetSystem, which
                // would make a foreach throw.
                for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, dt) => s.FixedStep(dt), fdt);
                RoutineScheduler.ResumeFixed();
            }
            Time.InFixedStep = false;
            // Puts back the frame's delta, which the steps replaced with their own.
            Time.DeltaTime = scaled;
        }

        // 3. starts and updates
        RunStarts();
        {
            // RunStarts has just run again, so a component created during the fixed steps can get
            // its first Update in this frame.
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c._info.HasUpdate && c._enabledActive && !c._destroyed && c._started)
                    Invoke(c, static x => x.Update());
            }
        }
        FrameProviders.Update.Run();

        // 4. routines, posted work, scene loads, systems
        RoutineScheduler.ResumeFrame();
        MainThread.Context.Drain();
        SceneManager.UpdatePending();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, _) => s.Update(), 0);

        // 5. late update
        {
            // Counted afresh: a component registered during Update can get LateUpdate now if it
            // has no Start, otherwise it waits for the next RunStarts.
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c._info.HasLateUpdate && c._enabledActive && !c._destroyed && c._started)
                    Invoke(c, static x => x.LateUpdate());
            }
        }
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, _) => s.LateUpdate(), 0);
        FrameProviders.LateUpdate.Run();

        // 6. rendering
        if (RenderHook != null)
        {
            // A rendering failure is logged so that the teardown below still happens.
            try { RenderHook(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        // 7. end of frame
        RoutineScheduler.ResumeEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static (s, _) => s.EndOfFrame(), 0);
        EndOfFrame();
    }

    /// <summary>
    /// The step length travels as an argument, so the callers' lambdas can be static and capture
    /// nothing. Phases without a step pass 0.
    /// </summary>
    private static void SafeSystem(EngineSystem s, Action<EngineSystem, float> a, float dt)
    {
        try { a(s, dt); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Repeats until no Start queues another component, so one created inside a Start is started in
    /// the same call. The buffer lets Register add to the pending list during the walk.
    /// </summary>
    private static void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                // Cleared before the test, so a component skipped as inactive can be queued again
                // by a later Register.
                c._pendingStart = false;
                if (c._started || c._destroyed || !c._enabledActive) continue;
                // Set before the call, so a Register from inside Start does not queue it a second
                // time.
                c._started = true;
                Invoke(c, static x => x.Start());
            }
            _startBuffer.Clear();
        }
    }

    /// <summary>
    /// Delayed destroys come first, so teardowns they queue are done in this same call. Shutdown
    /// also uses this to flush the queues.
    /// </summary>
    private static void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = 0; i < _delayedDestroy.Count; i++)
            {
                var (obj, at) = _delayedDestroy[i];
                if (Time.ElapsedDouble + 1e-9 >= at)
                {
                    // The entry is removed before Destroy runs, and the index steps back because
                    // the next entry moves into this slot.
                    _delayedDestroy.RemoveAt(i--);
                    EngineObject.Destroy(obj);
                }
            }
        }
        // Loops until the queue stays empty, since a teardown may queue further objects.
        while (_teardown.Count > 0)
        {
            _teardownBuffer.AddRange(_teardown);
            _teardown.Clear();
            foreach (var o in _teardownBuffer)
            {
                switch (o)
                {
                    // The torn checks skip objects that are already torn down, such as a second
                    // entry for the same one.
                    case SceneObject so when !so._torn: so.Teardown(); break;
                    case Component c when !c.IsTorn: c.Teardown(removeFromOwner: true); break;
                }
            }
            _teardownBuffer.Clear();
        }
        // drop destroyed components from the frame list: one scan every frame, a RemoveAll only when it finds one
        bool anyDestroyed = false;
        for (int i = 0; i < _components.Count && !anyDestroyed; i++)
            anyDestroyed = _components[i]._destroyed;
        if (anyDestroyed) _components.RemoveAll(static c => c._destroyed);
        Preferences.SaveIfDirty();
    }

    /// <summary>Sends the application's pause, focus or quit callback to every live component.</summary>
    public static void BroadcastPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public static void BroadcastFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    internal static void Broadcast(Action<Component> a)
    {
        // Works on copies because callbacks may create or destroy objects. It does not test
        // _enabledActive, so disabled components are called too.
        foreach (var o in SceneManager.AllObjects(true).ToArray())
            foreach (var c in o._components.ToArray())
                if (!c._destroyed && c._awoken) Invoke(c, a);
    }

    /// <summary>Quit callbacks, then every live object is destroyed and the systems shut down.</summary>
    internal static void Shutdown()
    {
        // The order matters: quit callbacks need live objects, objects go before the systems, and
        // preferences are saved last to include values set on the way.
        Broadcast(static c => c.OnApplicationQuit());
        Application.RaiseQuitting();
        foreach (var s in SceneManager.LiveScenes().ToArray())
            foreach (var root in s._roots.ToArray())
                if (!root._torn) EngineObject.DestroyImmediate(root);
        EndOfFrame();
        foreach (var s in _systems.ToArray())
        {
            try { s.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
        }
        Preferences.Save();
    }

    /// <summary>
    /// Shuts the systems down but sends components no quit or destroy callbacks; their entries are
    /// simply dropped.
    /// </summary>
    internal static void Reset()
    {
        foreach (var s in _systems.ToArray())
        {
            try { s.Shutdown(); } catch { /* a reset must finish */ }
        }
        _systems.Clear();
        _components.Clear();
        _pendingStart.Clear();
        _teardown.Clear();
        _delayedDestroy.Clear();
        _beforeFirstScene.Clear();
        _fixedAccumulator = 0;
        _bootstrapped = false;
        _stepsCappedLogged = false;
        RenderHook = null;
    }

    /// <summary>Components that take part in the loop, in registration order (the GUI walks them).</summary>
    internal static List<Component> Components => _components;

    /// <summary>Live components that take part in the loop (for diagnostics).</summary>
    public static int ComponentCount => _components.Count;
}
