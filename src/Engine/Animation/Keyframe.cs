namespace Engine.Animation;

/// <summary>A key of an <see cref="AnimationCurve"/>. Tangents are slopes in value per second; NaN means automatic.</summary>
public readonly struct Keyframe
{
    public Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Time = time;
        Value = value;
        InTangent = OutTangent = float.NaN;
        Interpolation = interpolation;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        Interpolation = KeyInterpolation.Smooth;
    }

    public float Time { get; }
    public float Value { get; }
    public float InTangent { get; }
    public float OutTangent { get; }

    /// <summary>How the segment that starts at this key is interpolated.</summary>
    public KeyInterpolation Interpolation { get; }
}
