using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// A running tween: a value driven from a start to an end over time, with easing, a delay, repeats and
/// callbacks. Created by the static factories (<see cref="Move(Transform, Vector3, float)"/>, <see cref="Value(object?, float, float, float, Action{float})"/>, ...)
/// and configured with the fluent options of <see cref="TweenOptions"/>. Tweens run in the engine's
/// <see cref="TweenSystem"/> after the routines of each frame, in scaled time unless set to unscaled.
/// A tween whose target engine object is destroyed stops silently (no completion callback).
/// </summary>
public abstract class Tween
{
    internal object? _target;
    internal float _delay;
    internal float _duration;
    internal Ease _ease = Ease.Linear;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _unscaled, _paused, _started, _killed, _completed, _finishing;
    internal Sequence? _parent;
    internal double _elapsed;
    internal float _delayLeft;
    internal int _completedLoops;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    private protected Tween(object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0 || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween lasts a finite number of seconds, 0 or more.");
        _target = target;
        _duration = duration;
    }

    /// <summary>The object the tween belongs to (for <see cref="Kill(object, bool)"/>), or null.</summary>
    public object? Target => _target;

    /// <summary>Seconds of one pass (without the delay).</summary>
    public float Duration => _duration;

    public float Delay => _delay;
    public Ease EaseType => _ease;
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public bool IsUnscaled => _unscaled;

    /// <summary>False once the tween has completed or was killed.</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && !_paused;
    public bool IsPaused => _paused && !_killed;
    public bool IsComplete => _completed;

    /// <summary>True once the delay has passed and the tween began.</summary>
    public bool HasStarted => _started;

    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played in the current pass.</summary>
    public float Elapsed => (float)_elapsed;

    public void Pause() { if (!_killed) _paused = true; }

    /// <summary>Resumes a paused tween.</summary>
    public void Play() { if (!_killed) _paused = false; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && _finishing) return; // asked again by a callback of the finish in progress
        if (complete)
        {
            _finishing = true;
            try { Finish(); }
            finally { _finishing = false; }
        }
        if (_killed) return;
        _killed = true;
        Call(_onKill);
    }

    /// <summary>Jumps to the end and completes (the end of the current pass for endless loops).</summary>
    public void Complete() => Kill(complete: true);

    // ---- driving ----

    /// <summary>The start values are taken when the delay has passed.</summary>
    private protected abstract void Begin();

    /// <summary>Applies the eased progress of the current pass.</summary>
    private protected abstract void Apply(float eased, float linear);

    /// <summary>A new pass of a repeating tween begins.</summary>
    private protected virtual void OnNewPass() { }

    internal float TotalDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    internal bool TargetGone => _target is EngineObject eo && !eo.IsAlive;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns true once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (_killed) return true;
        if (TargetGone) { _killed = true; return true; }
        if (_paused) return false;
        if (!(dt >= 0)) dt = 0;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return false;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started)
        {
            if (!SafeBegin()) return true;
            Call(_onStart);
            if (_killed) return true;
        }
        _elapsed += dt;
        while (true)
        {
            if (_duration > 0 && _elapsed < _duration - 1e-6)
            {
                if (!SafeApply(_elapsed / _duration)) return true;
                Call(_onUpdate);
                return _killed;
            }
            // the pass is over
            if (!SafeApply(1)) return true;
            Call(_onUpdate);
            if (_killed) return true;
            _completedLoops++;
            Call(_onStepComplete);
            if (_killed) return true;
            if (_loops >= 0 && _completedLoops >= _loops)
            {
                _completed = true;
                _killed = true;
                Call(_onComplete);
                Call(_onKill);
                return true;
            }
            _elapsed = _duration > 1e-6 ? _elapsed - _duration : 0; // shorter passes would not reduce the time
            if (_elapsed < 1e-6) _elapsed = 0;
            OnNewPass();
            if (_duration <= 0 || _elapsed <= 0) return false; // a zero-length pass repeats once a frame
        }
    }

    private void Finish()
    {
        if (!_started && !SafeBegin()) return;
        if (!_started) { Call(_onStart); if (_killed) return; }
        if (_loops >= 0)
        {
            // the last pass ends forward or, in an even ping-pong, back at the start
            _completedLoops = Math.Max(_completedLoops, _loops - 1);
        }
        if (!SafeApply(1)) return;
        Call(_onUpdate);
        if (_killed) return;
        _completedLoops++;
        _completed = true;
        _killed = true;
        Call(_onComplete);
        Call(_onKill);
    }

    private bool SafeBegin()
    {
        _started = true;
        try { Begin(); return true; }
        catch (Exception e) { Debug.LogException(e); _killed = true; return false; }
    }

    private bool SafeApply(double pass)
    {
        float p = (float)Math.Clamp(pass, 0, 1);
        bool forward = _loopType == LoopType.Restart || (_completedLoops & 1) == 0;
        float linear = forward ? p : 1f - p;
        try { Apply(Easing.Evaluate(_ease, linear), linear); return true; }
        catch (Exception e) { Debug.LogException(e); _killed = true; return false; }
    }

    /// <summary>Back to the start of the first pass, keeping the start values (used when a sequence repeats).</summary>
    internal virtual void Rewind()
    {
        _elapsed = 0;
        _delayLeft = _delay;
        _completedLoops = 0;
        _completed = false;
        _killed = false;
    }

    private protected static void Call(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- factories ----

    private static TweenSystem System => TweenSystem.Instance;

    private static T Add<T>(T t) where T : Tween
    {
        System.Add(t);
        return t;
    }

    private static Transform Check(Transform? t, string name)
    {
        ArgumentNullException.ThrowIfNull(t, name);
        if (!t.IsAlive) throw new ArgumentException("The transform was destroyed.", name);
        return t;
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> Move(Transform transform, Vector3 to, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Vector3>(t, seconds, () => t.Position, v => t.Position = v, to, Vector3.Lerp));
    }

    public static ValueTween<Vector3> Move(SceneObject obj, Vector3 to, float seconds) => Move(obj?.Transform!, to, seconds);

    public static ValueTween<Vector3> LocalMove(Transform transform, Vector3 to, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Vector3>(t, seconds, () => t.LocalPosition, v => t.LocalPosition = v, to, Vector3.Lerp));
    }

    public static ValueTween<Vector3> LocalMove(SceneObject obj, Vector3 to, float seconds) => LocalMove(obj?.Transform!, to, seconds);

    /// <summary>Tweens the local scale.</summary>
    public static ValueTween<Vector3> Scale(Transform transform, Vector3 to, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Vector3>(t, seconds, () => t.LocalScale, v => t.LocalScale = v, to, Vector3.Lerp));
    }

    public static ValueTween<Vector3> Scale(Transform transform, float to, float seconds) => Scale(transform, new Vector3(to), seconds);
    public static ValueTween<Vector3> Scale(SceneObject obj, Vector3 to, float seconds) => Scale(obj?.Transform!, to, seconds);

    /// <summary>Turns the world rotation to Euler angles in degrees, each axis the short way round.</summary>
    public static ValueTween<Vector3> Rotate(Transform transform, Vector3 eulerDegrees, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Vector3>(t, seconds, () => t.EulerAngles, v => t.EulerAngles = v, eulerDegrees, LerpAngles));
    }

    /// <summary>Turns the local rotation to Euler angles in degrees, each axis the short way round.</summary>
    public static ValueTween<Vector3> LocalRotate(Transform transform, Vector3 eulerDegrees, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Vector3>(t, seconds, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, LerpAngles));
    }

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public static ValueTween<Quaternion> Rotate(Transform transform, Quaternion to, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Quaternion>(t, seconds, () => t.Rotation, v => t.Rotation = v, to, Quaternion.Slerp));
    }

    public static ValueTween<Quaternion> LocalRotate(Transform transform, Quaternion to, float seconds)
    {
        var t = Check(transform, nameof(transform));
        return Add(new ValueTween<Quaternion>(t, seconds, () => t.LocalRotation, v => t.LocalRotation = v, to, Quaternion.Slerp));
    }

    /// <summary>
    /// Turns the transform by <paramref name="degrees"/> about <paramref name="localAxis"/> (in its parent's frame, after
    /// its rotation at the start). The tween's value is the angle, so <see cref="ValueTween{T}.To"/> may change as it runs.
    /// </summary>
    public static ValueTween<float> LocalRotateAround(Transform transform, Vector3 localAxis, float degrees, float seconds)
    {
        var t = Check(transform, nameof(transform));
        if (!(localAxis.LengthSquared() > 1e-12f)) throw new ArgumentException("The axis must not be zero.", nameof(localAxis));
        var axis = Vector3.Normalize(localAxis);
        var start = Quaternion.Identity;
        return Add(new ValueTween<float>(t, seconds, () => { start = t.LocalRotation; return 0f; },
            a => t.LocalRotation = start * Quaternion.CreateFromAxisAngle(axis, a * Mathx.Deg2Rad), degrees, Mathx.LerpUnclamped));
    }

    public static ValueTween<Vector3> Rotate(SceneObject obj, Vector3 eulerDegrees, float seconds) => Rotate(obj?.Transform!, eulerDegrees, seconds);
    public static ValueTween<Vector3> LocalRotate(SceneObject obj, Vector3 eulerDegrees, float seconds) => LocalRotate(obj?.Transform!, eulerDegrees, seconds);

    /// <summary>Fades an opacity to <paramref name="to"/>.</summary>
    public static ValueTween<float> Alpha(IAlphaTarget target, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new ValueTween<float>(target, seconds, () => target.Alpha, v => target.Alpha = v, to, Mathx.LerpUnclamped));
    }

    /// <summary>Tweens a tint colour to <paramref name="to"/>.</summary>
    public static ValueTween<Color> Color(IColorTarget target, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new ValueTween<Color>(target, seconds, () => target.Color, v => target.Color = v, to, Mathematics.Color.LerpUnclamped));
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> every step.
    /// <paramref name="target"/> (may be null) owns the tween for cancelling and lifetime.</summary>
    public static ValueTween<float> Value(object? target, float from, float to, float seconds, Action<float> onValue) =>
        Add(ValueTween<float>.FromTo(target, seconds, from, to, onValue, Mathx.LerpUnclamped));

    public static ValueTween<Vector2> Value(object? target, Vector2 from, Vector2 to, float seconds, Action<Vector2> onValue) =>
        Add(ValueTween<Vector2>.FromTo(target, seconds, from, to, onValue, Vector2.Lerp));

    public static ValueTween<Vector3> Value(object? target, Vector3 from, Vector3 to, float seconds, Action<Vector3> onValue) =>
        Add(ValueTween<Vector3>.FromTo(target, seconds, from, to, onValue, Vector3.Lerp));

    public static ValueTween<Color> Value(object? target, Color from, Color to, float seconds, Action<Color> onValue) =>
        Add(ValueTween<Color>.FromTo(target, seconds, from, to, onValue, Mathematics.Color.LerpUnclamped));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; a target makes it cancellable with the target's tweens.</summary>
    public static Tween DelayedCall(float seconds, Action callback, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "The delay is a number of seconds, 0 or more.");
        var t = new DelayTween(target) { _delay = seconds, _delayLeft = seconds, _onComplete = callback };
        return Add(t);
    }

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public static Sequence CreateSequence(object? target = null) => Add(new Sequence(target));

    // ---- by target ----

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>: tweens whose target is that object and, for a scene object,
    /// tweens of its components (its transform, colour and alpha targets); other targets (ids) match by equality.
    /// Tweens inside a sequence belong to the sequence and are killed with it. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        TweenSystem.FindInstance()?.ForTarget(target, t => t.Kill(complete)) ?? 0;

    public static int KillAll(bool complete = false) => TweenSystem.FindInstance()?.ForTarget(null, t => t.Kill(complete)) ?? 0;

    public static int Pause(object target) => TweenSystem.FindInstance()?.ForTarget(target, static t => t.Pause()) ?? 0;
    public static int Resume(object target) => TweenSystem.FindInstance()?.ForTarget(target, static t => t.Play()) ?? 0;
    public static int PauseAll() => TweenSystem.FindInstance()?.ForTarget(null, static t => t.Pause()) ?? 0;
    public static int ResumeAll() => TweenSystem.FindInstance()?.ForTarget(null, static t => t.Play()) ?? 0;

    /// <summary>Whether <paramref name="target"/> has a tween that is still active.</summary>
    public static bool IsTweening(object target) => (TweenSystem.FindInstance()?.ForTarget(target, null) ?? 0) > 0;

    /// <summary>Active tweens (not counting those inside sequences).</summary>
    public static int ActiveCount => TweenSystem.FindInstance()?.ActiveCount ?? 0;

    internal static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (tweenTarget is not EngineObject && tweenTarget.Equals(target)) return true; // ids: strings, numbers
        return target is SceneObject so && tweenTarget is Component c && ReferenceEquals(c._owner, so);
    }

    internal static Vector3 LerpAngles(Vector3 a, Vector3 b, float t) =>
        new(LerpAngle(a.X, b.X, t), LerpAngle(a.Y, b.Y, t), LerpAngle(a.Z, b.Z, t));

    internal static float LerpAngle(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return a + d * t;
    }
}
