/*
 * Keeps colour keys sorted by time as they are added, so that Evaluate can walk them once and
 * blend the two around the asked time. ParticleSystem multiplies the result into a particle's
 * start colour.
 */
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A colour over a particle's life: keys at times 0..1, interpolated linearly.</summary>
[Serializable]
public sealed class ParticleGradient
{
    private readonly List<(float time, Color color)> _keys = new();

    public ParticleGradient() { }

    public ParticleGradient(params (float time, Color color)[] keys)
    {
        foreach (var k in keys) Add(k.time, k.color);
    }

    public int KeyCount => _keys.Count;

    public ParticleGradient Add(float time, Color color)
    {
        time = Math.Clamp(time, 0f, 1f);
        // Goes past keys of equal time, so a later duplicate lands after the earlier one and makes
        // a hard colour step there.
        int i = 0;
        while (i < _keys.Count && _keys[i].time <= time) i++;
        _keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0) return Color.White;
        if (t <= _keys[0].time) return _keys[0].color;
        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, c1) = _keys[i];
            if (t <= t1)
            {
                var (t0, c0) = _keys[i - 1];
                // With the FadeOut keys, t = 0.04 lies between 0 and 0.08, so the factor is 0.5:
                // halfway from transparent to white.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return _keys[^1].color;
    }

    /// <summary>White, fading in quickly and out over the last part of the life.</summary>
    public static ParticleGradient FadeOut() =>
        new((0f, new Color(1, 1, 1, 0)), (0.08f, Color.White), (0.6f, Color.White), (1f, new Color(1, 1, 1, 0)));
}
