namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: <see cref="Append"/> after what is there, <see cref="Join"/> alongside
/// the last appended, <see cref="Insert"/> at a time. The sequence's own time is linear (its ease is not applied);
/// it repeats by restarting, and its children's start values are kept across repeats.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _end;
    private float _lastStart;
    private double _time = -1;

    private sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
    }

    internal Sequence(object? target) : base(target, 0f) { }

    /// <summary>Adds <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastStart = _end;
        return Place(_end, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended item, running alongside it.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start.</summary>
    public Sequence Insert(float seconds, Tween tween) => Place(CheckTime(seconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastStart = _end;
        _end += CheckTime(seconds);
        _duration = _end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_end, callback);

    public Sequence InsertCallback(float seconds, Action callback) => PlaceCallback(CheckTime(seconds), callback);

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween._parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween._started || tween._killed) throw new InvalidOperationException("Only a tween that has not begun can join a sequence.");
        if (tween._loops < 0) throw new InvalidOperationException("A tween that repeats without end cannot join a sequence.");
        tween._parent = this;
        _items.Add(new Item { At = at, Tween = tween });
        _end = Math.Max(_end, at + tween.TotalDuration);
        _duration = _end;
        return this;
    }

    private Sequence PlaceCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _items.Add(new Item { At = at, Callback = callback });
        _end = Math.Max(_end, at);
        _duration = _end;
        return this;
    }

    private void CheckOpen()
    {
        if (_started || _killed) throw new InvalidOperationException("A sequence cannot change once it has begun.");
    }

    private static float CheckTime(float s)
    {
        if (float.IsNaN(s) || s < 0 || float.IsInfinity(s))
            throw new ArgumentOutOfRangeException(nameof(s), "A time in a sequence is a finite number of seconds, 0 or more.");
        return s;
    }

    private protected override void Begin() { }

    private protected override void Apply(float eased, float linear)
    {
        double now = linear * (double)_duration;
        double before = _time;
        if (now <= before) return;
        foreach (var item in _items)
        {
            if (item.Callback != null)
            {
                if (item.At > before && item.At <= now) Call(item.Callback);
            }
            else if (item.Tween is { } t && !t._killed && now >= item.At)
            {
                double from = Math.Max(0, before - item.At);
                t.Advance((float)(now - item.At - from));
            }
            if (_killed) return;
        }
        _time = now;
    }

    internal override void Rewind()
    {
        base.Rewind();
        OnNewPass(); // a sequence inside a repeating sequence replays its own children too
    }

    private protected override void OnNewPass()
    {
        _time = -1;
        foreach (var item in _items) item.Tween?.Rewind();
    }
}
