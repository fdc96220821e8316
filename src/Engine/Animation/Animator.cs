/*
 * Drives one ClipRunner with the clip of the current state and decides when that state changes.
 * The parameter setters only store numbers; StepAnimation, called by AnimationSystem, reads them
 * through FindTransition, clears the triggers used, enters the destination and then advances the
 * runner. The controller is shared data, while the state, the parameter values and the runner
 * belong to this component. Values are created on first use, so parameters can be set before the
 * animator is enabled as long as it has a controller.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: plays the clip of the current state and moves between
/// states as triggers, bool, float and int parameters and exit times allow. Each frame it first takes at most one
/// transition (from any state first, then the state's own, in the order added), then advances the clip.
/// Re-enabling the animator restarts its default state unless <see cref="KeepStateOnDisable"/>; parameters are kept.
/// </summary>
public sealed class Animator : Component, IAnimationDriven
{
    private AnimatorController? _controller;
    private float _speed = 1f;
    [NonSerialized] private ClipRunner? _runner;
    [NonSerialized] private AnimatorState? _state;
    /// <summary>
    /// Every parameter type is held as a float: bools and triggers as 0 or 1, ints converted, which
    /// is exact up to 16777216 in either direction.
    /// </summary>
    [NonSerialized] private Dictionary<string, float>? _values;
    /// <summary>
    /// The controller that _values was filled from; the Values getter refills when it differs from
    /// the current one.
    /// </summary>
    [NonSerialized] private AnimatorController? _valuesFor;
    /// <summary>
    /// Messages already logged, so a problem met on every frame is reported once per animator.
    /// </summary>
    [NonSerialized] private HashSet<string>? _warned;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            // With the state cleared, OnEnable enters the new default state even when
            // KeepStateOnDisable is set. The values go too, because they belong to the old
            // controller's parameters.
            _state = null;
            _values = null;
            _runner?.Stop();
            _runner?.Rebind();
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    public AnimationUpdateMode UpdateMode { get; set; }
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Rate of play of every state, 1 normal.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The speed is a finite number, 0 or more.");
            _speed = value;
            // The two rates multiply: a state at 2 on an animator at 0.5 plays at 1. With no state
            // yet, Enter applies the stored speed later.
            if (_runner != null && _state != null) _runner.Speed = _state.Speed * value;
        }
    }

    public AnimatorState? CurrentState => _state;

    private ClipRunner Runner => _runner ??= new ClipRunner(this);

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (_state == null) return new AnimatorStateInfo("", 0f, 0f, 0f, false);
        return new AnimatorStateInfo(_state.Name, StateNormalizedTime, Runner.Length, _state.Speed * _speed, _state.Loops);
    }

    /// <summary>
    /// A state without a clip counts as having finished one pass, so an exit time of up to 1 is met
    /// at once and a larger one is not met.
    /// </summary>
    private float StateNormalizedTime => _state?.Clip == null ? 1f : Runner.NormalizedTime;

    public bool HasState(string stateName) => _controller?.FindState(stateName) != null;

    /// <summary>Switches to the state named <paramref name="stateName"/> at once, at a normalized time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            Debug.LogWarning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        // Enter turns the fraction into seconds: 0.5 of a 4 second clip starts at 2 seconds.
        // Negative values start at 0.
        Enter(s, Math.Max(0f, normalizedTime));
    }

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    /// <summary>
    /// Bools are stored as 0 or 1, so the midpoint separates them. A missing or wrongly typed
    /// parameter reads as 0, hence false.
    /// </summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) >= 0.5f;
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) >= 0.5f;

    /// <summary>
    /// The parameter values for the current controller, filled from its defaults on first use; null
    /// without a controller.
    /// </summary>
    private Dictionary<string, float>? Values
    {
        get
        {
            if (_controller == null) return null;
            if (_values == null || !ReferenceEquals(_valuesFor, _controller))
            {
                _values = new Dictionary<string, float>(StringComparer.Ordinal);
                foreach (var p in _controller.Parameters) _values[p.Name] = p.DefaultValue;
                _valuesFor = _controller;
            }
            // parameters added to the controller later start at their defaults
            if (_values.Count != _controller.Parameters.Count)
                foreach (var p in _controller.Parameters) _values.TryAdd(p.Name, p.DefaultValue);
            return _values;
        }
    }

    /// <summary>
    /// Stores the value only if Check accepts the name and type; otherwise the call warns and
    /// changes nothing. No transition happens here, as the value is read at the next step.
    /// </summary>
    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Check(name, type) is { } values) values[name] = value;
    }

    private float Get(string name, AnimatorParameterType type) =>
        Check(name, type) is { } values && values.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// Returns the value table if the controller has the parameter with exactly this type,
    /// otherwise warns and returns null. Types are not converted: SetFloat on an Int parameter is
    /// refused.
    /// </summary>
    private Dictionary<string, float>? Check(string name, AnimatorParameterType type)
    {
        var values = Values;
        var p = _controller?.FindParameter(name);
        if (values == null || p == null)
        {
            Warn($"Parameter '{name}' does not exist.");
            return null;
        }
        if (p.Value.Type != type)
        {
            Warn($"Parameter '{name}' is a {p.Value.Type}, not a {type}.");
            return null;
        }
        return values;
    }

    private void Warn(string message)
    {
        if ((_warned ??= new()).Add(message)) Debug.LogWarning($"Animator on '{Name}': {message}");
    }

    // ---- running ----

    private void EnterDefault()
    {
        var s = _controller?.DefaultState;
        if (s != null) Enter(s, 0f);
        else _state = null;
    }

    /// <summary>
    /// Makes the state current and starts its clip, also when it is already the current state,
    /// which restarts it. Without a clip the length is 0, so the start time is 0 as well.
    /// </summary>
    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        float length = s.Clip?.Length ?? 0f;
        Runner.Start(s.Clip, s.Loops, s.Speed * _speed, normalizedTime * length);
    }

    void IAnimationDriven.StepAnimation(float scaledDelta, float unscaledDelta)
    {
        if (_controller == null) return;
        // Without a default state nothing runs, but the next frame tries again, so a state added
        // to the controller later is picked up.
        if (_state == null) { EnterDefault(); if (_state == null) return; }
        var t = FindTransition();
        if (t != null)
        {
            // Clears the triggers before moving on; left set, they could fire a transition again
            // on the next frame.
            Consume(t);
            Enter(t.Destination, 0f);
        }
        // Runs after the transition, so a newly entered clip already advances by this frame's
        // delta.
        Runner.Step(UpdateMode == AnimationUpdateMode.Unscaled ? unscaledDelta : scaledDelta);
    }

    /// <summary>
    /// Returns the first transition that holds, or null. The order in which transitions were added
    /// is their priority.
    /// </summary>
    private AnimatorTransition? FindTransition()
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, a condition that stays true, such as a bool, would restart the
            // destination state on every frame.
            if (!t.CanTransitionToSelf && t.Destination == _state) continue;
            if (Holds(t)) return t;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    /// <summary>
    /// True when the exit time, if there is one, has been reached and all conditions pass. It
    /// changes nothing, so testing a transition does not use up its triggers.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            Warn($"A transition to '{t.Destination.Name}' has neither conditions nor an exit time and is never taken.");
            return false;
        }
        // The small tolerance absorbs float rounding: an exit time of 1 is met from about 0.99999.
        if (t.HasExitTime && StateNormalizedTime < t.ExitTime - 1e-5f) return false;
        // Not null here, because StepAnimation returns early without a controller.
        var values = Values!;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values.TryGetValue(c.Parameter, out var x) ? x : 0f;
            // Equality compares whole numbers with the fraction cut off, so a threshold of 2.7
            // matches the value 2. The last arm is NotEqual.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v >= 0.5f,
                AnimatorConditionMode.IfNot => v < 0.5f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Resets only the triggers named by the transition taken. Bools and numbers keep their values,
    /// and triggers that other transitions wait for stay set.
    /// </summary>
    private void Consume(AnimatorTransition t)
    {
        var values = Values!;
        foreach (var c in t.Conditions)
            if (_controller!.FindParameter(c.Parameter) is { Type: AnimatorParameterType.Trigger }) values[c.Parameter] = 0f;
    }

    /// <summary>Resolves the clips' object paths again (after the hierarchy changed).</summary>
    public void Rebind() => _runner?.Rebind();

    protected internal override void OnEnable()
    {
        AnimationSystem.Instance.Add(this);
        // A kept state continues with the runner as it was left; otherwise the default state
        // starts from 0. Parameter values are untouched either way.
        if (_state == null || !KeepStateOnDisable) EnterDefault();
    }

    protected internal override void OnDisable() => EngineLoop.FindSystem<AnimationSystem>()?.Remove(this);
}
