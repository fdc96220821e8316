/*
 * Approaches a received scale and detects local changes for the base class, much as the position
 * does but without teleporting.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>The local scale of a networked view (key 2).</summary>
[Serializable]
public sealed class TarnelTransformScale : TarnelTransformSync<Vector3>
{
    public ScaleSyncMode syncMode = ScaleSyncMode.Disabled;
    public float moveTowardsSpeed = 1f;
    public float lerpSpeed = 0f;

    public override Vector3 DefaultValue => Vector3.One;

    public override byte Key => (byte)SerializeDataType.Scale;

    /// <summary>
    /// The Lerp fraction is taken of what remains, so steps shrink: a speed of 5 and a frame of
    /// 0.02 s cover a tenth of the rest each time.
    /// </summary>
    public override Vector3 StepToward(Vector3 current)
    {
        var target = m_NetworkValue;
        return syncMode switch
        {
            ScaleSyncMode.MoveTowards => Mathx.MoveTowards(current, target, moveTowardsSpeed * Delta),
            ScaleSyncMode.Lerp => Vector3.Lerp(current, target, Mathx.Clamp01(lerpSpeed * Delta)),
            _ => target,
        };
    }

    /// <summary>
    /// Each axis is tested alone, and a difference equal to the threshold is no change.
    /// </summary>
    public override bool IsChange(Vector3 oldValue, Vector3 newValue) =>
        MathF.Abs(oldValue.X - newValue.X) > movementThreshold
        || MathF.Abs(oldValue.Y - newValue.Y) > movementThreshold
        || MathF.Abs(oldValue.Z - newValue.Z) > movementThreshold;

    public override object Serialize(Vector3 value) => value;

    public override Vector3 Deserialize(object? value) =>
        value is Vector3 v && TarnelNetworkPeer.IsFinite(v) ? v : throw new InvalidCastException("A scale is three finite floats.");
}
