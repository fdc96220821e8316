/*
 * Decides how a position closes in on the received one and when a move is large enough to send.
 * The base class calls StepToward each frame while an approach runs, and IsChange both to end it
 * and to detect local moves.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>The local position of a networked view (key 0). Far from the received value it teleports.</summary>
[Serializable]
public sealed class TarnelTransformPosition : TarnelTransformSync<Vector3>
{
    public PositionSyncMode syncMode = PositionSyncMode.Disabled;
    public float synchronizedSpeed = 1f;
    public float moveTowardsSpeed = 1f;
    public float lerpSpeed = 1f;
    public bool teleportEnabled = true;
    public float teleportIfDistanceGreaterThan = 3f;

    public override Vector3 DefaultValue => Vector3.Zero;

    public override byte Key => (byte)SerializeDataType.Postion;

    public Vector3 GetNetworkPosition() => m_NetworkValue;

    /// <summary>
    /// FixedSpeed and SynchronizeValues move by units per second, but a synchronizedSpeed of 0
    /// jumps straight to the target.
    /// </summary>
    public override Vector3 StepToward(Vector3 current)
    {
        var target = m_NetworkValue;
        var next = syncMode switch
        {
            PositionSyncMode.FixedSpeed => Mathx.MoveTowards(current, target, Delta * moveTowardsSpeed),
            PositionSyncMode.SynchronizeValues => synchronizedSpeed == 0f ? target : Mathx.MoveTowards(current, target, Delta * synchronizedSpeed),
            PositionSyncMode.Lerp => Vector3.Lerp(current, target, Mathx.Clamp01(Delta * lerpSpeed)),
            _ => target,
        };
        // Measured after the step: from 0 toward 10 with a step of 0.02, 9.98 remain, which is
        // above 3, so it jumps to 10. Toward 2, 1.98 remain and the step stands.
        if (teleportEnabled && Vector3.Distance(next, target) > teleportIfDistanceGreaterThan) next = target;
        return next;
    }

    public override bool IsChange(Vector3 oldValue, Vector3 newValue) =>
        MathF.Abs(oldValue.X - newValue.X) > movementThreshold
        || MathF.Abs(oldValue.Y - newValue.Y) > movementThreshold
        || MathF.Abs(oldValue.Z - newValue.Z) > movementThreshold;

    public override object Serialize(Vector3 value) => value;

    public override Vector3 Deserialize(object? value) =>
        value is Vector3 v && TarnelNetworkPeer.IsFinite(v) ? v : throw new InvalidCastException("A position is three finite floats.");
}
