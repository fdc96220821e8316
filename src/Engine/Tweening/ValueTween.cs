namespace Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through delegates.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasFrom;

    internal ValueTween(object? target, float duration, Func<T>? getter, Action<T> setter, T to, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        To = to;
    }

    internal static ValueTween<T> FromTo(object? target, float duration, T from, T to, Action<T> setter, Func<T, T, float, T> lerp) =>
        new(target, duration, null, setter, to, lerp) { From = from, _hasFrom = true };

    /// <summary>The start value: taken from the target when the delay ends unless set with <see cref="SetFrom"/>.</summary>
    public T From { get; private set; } = default!;

    /// <summary>The end value; may be changed while the tween runs.</summary>
    public T To { get; set; }

    /// <summary>The value last applied.</summary>
    public T Current { get; private set; } = default!;

    /// <summary>Starts from <paramref name="from"/> instead of the target's value.</summary>
    public ValueTween<T> SetFrom(T from)
    {
        From = from;
        _hasFrom = true;
        return this;
    }

    private protected override void Begin()
    {
        if (!_hasFrom && _getter != null) From = _getter();
        _hasFrom = true;
    }

    private protected override void Apply(float eased, float linear)
    {
        Current = _lerp(From, To, eased);
        _setter(Current);
    }
}
