/*
 * Stores keys in time order and interpolates a value between them. The constructors and factory
 * methods put their keys in through AddKey, which checks and sorts them. Evaluate relies on that
 * order: it handles the ends, finds the surrounding pair by binary search and blends by the
 * earlier key's interpolation mode, asking AutoTangent for slopes that were not given.
 */
namespace Engine.Animation;

/// <summary>A float over time, given by keys; before the first key and after the last the end values hold.</summary>
public sealed class AnimationCurve
{
    /// <summary>
    /// Times strictly ascend, with no duplicates, so the divisions by time differences in Evaluate
    /// and AutoTangent never see zero.
    /// </summary>
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    /// <summary>
    /// Keys may come in any order; of two at the same time, the later argument wins.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key, replacing one at the same time; keeps the keys in time order.</summary>
    public void AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || key.Time < 0) throw new ArgumentOutOfRangeException(nameof(key), "A key's time is a finite number of seconds, 0 or more.");
        if (!float.IsFinite(key.Value)) throw new ArgumentOutOfRangeException(nameof(key), "A key's value must be finite.");
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Equal start and end times leave a single key holding valueEnd, since the second key replaces
    /// the first.
    /// </summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, KeyInterpolation.Linear), new Keyframe(timeEnd, valueEnd, KeyInterpolation.Linear));

    /// <summary>A smooth curve with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, KeyInterpolation.Constant), new Keyframe(timeEnd, value, KeyInterpolation.Constant));

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        // These early returns leave at least two keys and a time between the first and last, which
        // the search needs.
        if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int lo = 0, hi = n - 1; // keys[lo].Time <= time < keys[hi].Time
        while (hi - lo > 1)
        {
            // With keys at 0, 1, 2 and 4 and time 1.5, mid 1 moves lo to 1, then mid 2 moves hi to
            // 2, so s is 0.5.
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        // The earlier key decides the whole segment; the later key's mode counts only for the
        // segment after it.
        switch (a.Interpolation)
        {
            case KeyInterpolation.Constant: return a.Value;
            case KeyInterpolation.Linear: return a.Value + (b.Value - a.Value) * s;
        }
        // NaN marks a tangent to be computed from the neighbouring keys.
        float m0 = float.IsNaN(a.OutTangent) ? AutoTangent(lo) : a.OutTangent;
        float m1 = float.IsNaN(b.InTangent) ? AutoTangent(hi) : b.InTangent;
        float s2 = s * s, s3 = s2 * s;
        // Cubic Hermite blend; tangents are value per second, so dt scales them to the segment.
        // With flat tangents from 0 to 10, s = 0.25 gives 1.5625.
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * m1;
    }

    /// <summary>Flat at the ends, else the slope between the neighbours.</summary>
    private float AutoTangent(int i)
    {
        // End keys lack a neighbour on one side. Elsewhere the key's own value plays no part:
        // neighbours (0, 0) and (2, 6) give slope 3.
        if (i == 0 || i == _keys.Count - 1) return 0f;
        var p = _keys[i - 1];
        var q = _keys[i + 1];
        return (q.Value - p.Value) / (q.Time - p.Time);
    }
}
