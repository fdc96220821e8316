/*
 * Turns a view toward the received rotation and decides when a local turn is worth sending. The
 * base class drives it through StepToward and IsChange, and catches what Deserialize throws.
 */
using System.Numerics;

namespace Tarnel;

/// <summary>The local rotation of a networked view (key 1).</summary>
[Serializable]
public sealed class TarnelTransformRotation : TarnelTransformSync<Quaternion>
{
    public RotationSyncMode syncMode = RotationSyncMode.Disabled;
    /// <summary>Degrees per second.</summary>
    public float rotateTowardsSpeed = 180f;
    public float lerpSpeed = 5f;

    public override Quaternion DefaultValue => Quaternion.Identity;

    public override byte Key => (byte)SerializeDataType.Rotation;

    public override Quaternion StepToward(Quaternion current)
    {
        var target = m_NetworkValue;
        return syncMode switch
        {
            RotationSyncMode.RotateTowards => RotateTowards(current, target, rotateTowardsSpeed * Delta),
            RotationSyncMode.Lerp => Quaternion.Normalize(Quaternion.Lerp(current, target, Math.Clamp(lerpSpeed * Delta, 0f, 1f))),
            _ => target,
        };
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        // A quaternion and its negative are the same rotation, so the sign is dropped to get the
        // shorter angle. The clamp keeps rounding from pushing the value above 1, where Acos gives
        // NaN.
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        // Also keeps a near-zero angle out of the division below.
        if (angle <= 1e-4f || maxDegrees >= angle) return to;
        // At 180 degrees per second and a frame of 0.02 s the limit is 3.6 degrees; with 90
        // degrees to go the fraction is 0.04.
        return Quaternion.Normalize(Quaternion.Slerp(from, to, Math.Max(0f, maxDegrees) / angle));
    }

    /// <summary>
    /// Compares components, not angles: from identity, a threshold of 0.001 is about 0.11 degrees
    /// around one axis.
    /// </summary>
    public override bool IsChange(Quaternion oldValue, Quaternion newValue) =>
        MathF.Abs(oldValue.X - newValue.X) > movementThreshold
        || MathF.Abs(oldValue.Y - newValue.Y) > movementThreshold
        || MathF.Abs(oldValue.Z - newValue.Z) > movementThreshold
        || MathF.Abs(oldValue.W - newValue.W) > movementThreshold;

    public override object Serialize(Quaternion value) => value;

    public override Quaternion Deserialize(object? value) =>
        value is Quaternion q && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f
            ? q
            : throw new InvalidCastException("A rotation is a quaternion of four finite floats.");
}
