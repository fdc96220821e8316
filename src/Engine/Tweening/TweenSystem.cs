using Engine.Loop;

namespace Engine.Tweening;

/// <summary>Runs the active tweens once a frame, after the routines.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _active = new(64);

    public override int Order => 100;

    internal static TweenSystem Instance => EngineLoop.GetSystem<TweenSystem>();
    internal static TweenSystem? FindInstance() => EngineLoop.FindSystem<TweenSystem>();

    internal int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (!t._killed && t._parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => _active.Add(t);

    public override void Update()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int n = _active.Count; // tweens created meanwhile start next frame
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._killed || t._parent != null) continue;
            t.Advance(t._unscaled ? unscaled : scaled);
        }
        _active.RemoveAll(static t => t._killed || t._parent != null);
    }

    /// <summary>Runs <paramref name="action"/> on each active top-level tween of the target (all when null); returns the count.</summary>
    internal int ForTarget(object? target, Action<Tween>? action)
    {
        int count = 0;
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t._killed || t._parent != null) continue;
            if (target != null && !Tween.Matches(t._target, target)) continue;
            count++;
            action?.Invoke(t);
        }
        return count;
    }

    public override void Shutdown() => _active.Clear();
}
