using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>
/// Plays one clip at a time on an animated object: advances its time, fires its events once per pass as the time
/// passes them, and samples its curves. Shared by <see cref="Animator"/> and <see cref="AnimationPlayer"/>.
/// </summary>
internal sealed class ClipRunner
{
    private const int MaxPassesPerStep = 64;
    private readonly Component _owner;
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private HashSet<string>? _warned;
    private double _time;
    private bool _begun;

    public ClipRunner(Component owner) { _owner = owner; }

    public AnimationClip? Clip { get; private set; }
    public float Speed { get; set; } = 1f;
    public bool Loop { get; private set; }

    /// <summary>Seconds played since the clip started (grows past the length while looping).</summary>
    public double Time => _time;

    public bool Finished { get; private set; }

    public float Length => Clip?.Length ?? 0f;

    /// <summary>Passes played: the integer part counts completed loops.</summary>
    public float NormalizedTime => Clip == null ? 0f : Length > 0 ? (float)(_time / Length) : Finished ? 1f : 0f;

    public void Start(AnimationClip? clip, bool loop, float speed, double time = 0)
    {
        Clip = clip;
        Loop = loop;
        Speed = speed;
        _time = Math.Max(0, time);
        _begun = false;
        Finished = clip == null;
    }

    public void Stop()
    {
        Clip = null;
        Finished = true;
        _begun = false;
    }

    public void Rebind() => _bindings.Clear();

    /// <summary>Advances by <paramref name="dt"/> seconds of the owner's clock; the first step after a start also plays time 0.</summary>
    public void Step(float dt)
    {
        var clip = Clip;
        if (clip == null || Finished) return;
        float length = clip.Length;
        double before = _time;
        bool includeStart = !_begun;
        _begun = true;
        double after = before + Math.Max(0, dt * Speed);
        if (!Loop || length <= 0)
        {
            if (after >= length - 1e-6) { after = length; Finished = true; }
            _time = after;
            FireEvents(clip, before, after, includeStart);
            if (ReferenceEquals(Clip, clip) && _owner.IsAlive) Sample(clip, (float)after);
            return;
        }
        _time = after;
        long first = (long)Math.Floor(before / length + 1e-9);
        long last = (long)Math.Floor(after / length + 1e-9);
        if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        for (long pass = first; pass <= last; pass++)
        {
            double start = pass * length;
            double from = Math.Max(before, start) - start;
            double to = Math.Min(after, start + length) - start;
            bool inclusive = pass > first || includeStart;
            if (to < from || (to == from && !inclusive)) continue;
            FireEvents(clip, from, to, inclusive);
            if (!ReferenceEquals(Clip, clip) || Finished) return; // an event switched the clip
        }
        if (_owner.IsAlive) Sample(clip, (float)(after - last * length));
    }

    /// <summary>Applies the clip at <paramref name="time"/> seconds without firing events.</summary>
    public void Sample(AnimationClip clip, float time)
    {
        if (!_bindings.TryGetValue(clip, out var b) || b.Version != clip.Version)
            _bindings[clip] = b = new ClipBinding(clip, _owner.Transform, _owner.Name);
        b.Sample(time);
    }

    private void FireEvents(AnimationClip clip, double from, double to, bool inclusive)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool hit = inclusive ? e.Time >= from - 1e-6 && e.Time <= to + 1e-6 : e.Time > from + 1e-6 && e.Time <= to + 1e-6;
            if (!hit) continue;
            if (!_owner.IsAlive) return;
            if (!ClipBinding.Dispatch(_owner.SceneObject, e) && (_warned ??= new()).Add(e.FunctionName))
                Debug.LogError($"Animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{_owner.Name}'.");
            if (!ReferenceEquals(Clip, clip)) return;
        }
    }
}
