namespace Engine.Animation;

/// <summary>
/// A move from a state (or from any state) to <see cref="Destination"/>, taken when all its conditions hold and,
/// with an exit time, once the state's normalized time has reached it. Transitions are immediate (no blending).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorController _controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        _controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state (1 = the end of its first pass) at which the transition may be taken.</summary>
    public float ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        var p = _controller.FindParameter(parameter)
            ?? throw new ArgumentException($"The controller has no parameter '{parameter}'.", nameof(parameter));
        bool flag = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        bool ok = mode switch
        {
            AnimatorConditionMode.If => flag,
            AnimatorConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => !flag,
            _ => p.Type == AnimatorParameterType.Int,
        };
        if (!ok) throw new ArgumentException($"{mode} cannot test the {p.Type} parameter '{parameter}'.", nameof(mode));
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Taken when the trigger is set (and consumes it).</summary>
    public AnimatorTransition WhenTrigger(string trigger) => When(AnimatorConditionMode.If, trigger);

    /// <summary>Taken when the bool parameter has <paramref name="value"/>.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, parameter);

    /// <summary>Waits until the source state's normalized time reaches <paramref name="exitTime"/>.</summary>
    public AnimatorTransition WithExitTime(float exitTime = 1f)
    {
        if (!float.IsFinite(exitTime) || exitTime < 0) throw new ArgumentOutOfRangeException(nameof(exitTime), "The exit time is a normalized time, 0 or more.");
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}
