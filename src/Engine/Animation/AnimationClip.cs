namespace Engine.Animation;

/// <summary>Curves that move transforms and drive values of an object and its children over time, with events.</summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name = "", bool loop = false)
    {
        Name = name ?? "";
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>Repeats from the start after its length.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of one pass: set, or else the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0;
            foreach (var c in _curves) max = MathF.Max(max, c.Curve.Duration);
            foreach (var e in _events) max = MathF.Max(max, e.Time);
            return max;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A clip's length is a finite number of seconds, 0 or more.");
            _length = value;
        }
    }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Sets the curve of a property of the object at <paramref name="path"/> ("" for the animated object), replacing any earlier one.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        if (property == AnimatedProperty.Member)
            throw new ArgumentException("A member curve names its component type and member; use the overload that takes them.", nameof(property));
        return Put(new ClipCurve(NormalizePath(path), property, null, null, curve ?? throw new ArgumentNullException(nameof(curve))));
    }

    /// <summary>Sets the curve of a float, int or bool field or property <paramref name="memberName"/> of a component of type <paramref name="componentType"/>.</summary>
    public AnimationClip SetCurve(string path, Type componentType, string memberName, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrWhiteSpace(memberName);
        if (ClipBinding.FindMember(componentType, memberName) == null)
            throw new ArgumentException($"{componentType.Name} has no float, int or bool field or property named '{memberName}'.", nameof(memberName));
        return Put(new ClipCurve(NormalizePath(path), AnimatedProperty.Member, componentType, memberName, curve ?? throw new ArgumentNullException(nameof(curve))));
    }

    private AnimationClip Put(ClipCurve c)
    {
        _curves.RemoveAll(x => x.Path == c.Path && x.Property == c.Property && x.ComponentType == c.ComponentType && x.MemberName == c.MemberName);
        _curves.Add(c);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.Clip != null && e.Clip != this) throw new InvalidOperationException("The event belongs to another clip.");
        e.Clip = this;
        int i = 0;
        while (i < _events.Count && _events[i].Time <= e.Time) i++;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? argument = null) => AddEvent(new AnimationEvent(time, functionName, argument));

    public void ClearCurves()
    {
        _curves.Clear();
        Version++;
    }

    /// <summary>Changes whenever the curves change, so players rebind.</summary>
    internal int Version { get; private set; }

    private static string NormalizePath(string? path) => (path ?? "").Replace('\\', '/').Trim('/');

    public override string ToString() => $"{Name} (AnimationClip)";
}
