using Engine.Loop;

namespace Engine.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween so calls chain.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween begins (its start value is taken then).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsNaN(seconds) || seconds < 0 || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), "The delay is a finite number of seconds, 0 or more.");
        if (!tween._started) tween._delayLeft = seconds;
        tween._delay = seconds;
        return tween;
    }

    /// <summary>Number of passes (1 plays once; -1 repeats without end) and how each new pass starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops is a positive count, or -1 for endless.");
        if (tween is Sequence && type == LoopType.PingPong)
            throw new NotSupportedException("A sequence repeats by restarting only.");
        if (tween._parent != null && loops < 0)
            throw new InvalidOperationException("A tween inside a sequence cannot repeat without end.");
        tween._loops = loops;
        tween._loopType = type;
        return tween;
    }

    /// <summary>Runs in unscaled (real) time, ignoring <see cref="Time.TimeScale"/>.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween._unscaled = unscaled;
        return tween;
    }

    /// <summary>Sets the object the tween belongs to, for cancelling by target and for its lifetime.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    /// <summary>Once, when the delay has passed and the tween begins.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween._onStart += callback;
        return tween;
    }

    /// <summary>After every step that applied a value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween._onUpdate += callback;
        return tween;
    }

    /// <summary>At the end of every pass.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween._onStepComplete += callback;
        return tween;
    }

    /// <summary>Once the last pass has ended (or the tween was killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween._onComplete += callback;
        return tween;
    }

    /// <summary>When the tween ends for any reason but the death of its target.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween._onKill += callback;
        return tween;
    }

    public static T SetPaused<T>(this T tween, bool paused) where T : Tween
    {
        if (paused) tween.Pause(); else tween.Play();
        return tween;
    }
}
