using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Colour grading of a post-processing volume: saturation from -100 (grey) through 0 (unchanged)
/// to 100 (twice as vivid), a colour filter, and the tone curve's toe strength (0 none .. 1 strong),
/// which deepens the shadows while leaving the mid-tones and highlights.
/// </summary>
[Serializable]
public sealed class ColorGrading
{
    private float _saturation;
    private float _toeStrength;

    public bool Enabled { get; set; } = true;

    public float Saturation
    {
        get => _saturation;
        set => _saturation = float.IsNaN(value) ? 0 : Math.Clamp(value, -100f, 100f);
    }

    public float ToeStrength
    {
        get => _toeStrength;
        set => _toeStrength = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public Color ColorFilter { get; set; } = Color.White;

    /// <summary>True when grading changes nothing.</summary>
    public bool IsNeutral => !Enabled || (_saturation == 0 && _toeStrength == 0 && ColorFilter == Color.White);

    /// <summary>The graded colour (the post-process shader computes the same).</summary>
    public Color Apply(Color c)
    {
        if (IsNeutral) return c;
        float r = c.R * ColorFilter.R, g = c.G * ColorFilter.G, b = c.B * ColorFilter.B;
        float luma = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float s = 1f + _saturation / 100f;
        r = luma + (r - luma) * s;
        g = luma + (g - luma) * s;
        b = luma + (b - luma) * s;
        return new Color(Toe(r, _toeStrength), Toe(g, _toeStrength), Toe(b, _toeStrength), c.A);
    }

    /// <summary>Tone-curve toe: below 0.5 the value is pulled down, smoothly joining the identity at 0.5.</summary>
    public static float Toe(float x, float strength)
    {
        x = Math.Clamp(x, 0f, 1f);
        if (x >= 0.5f || strength <= 0) return x;
        float d = 1f - 2f * x;
        return x * (1f - strength * d * d);
    }
}
