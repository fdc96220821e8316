using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>A pick-up placed in the scene, with a remembered start transform.</summary>
public abstract class MapItemBase : TarnelComponent
{
    public const float TIME_FRAME = 1f / 30f;
    public const int NUM_FRAME_RESET = 8;

    public int itemType;
    public Vector3 localPosition;
    public Quaternion rotation = Quaternion.Identity;
    public bool isGetTransform;

    public virtual void SetEnableCollider(bool isEnable) { }

    public virtual void ResetAnimator(bool isReset) { }

    public virtual void StopAndResetMoveAction(bool isCall) { }

    public void GetStartTransform()
    {
        localPosition = Transform.LocalPosition;
        rotation = Transform.LocalRotation;
        isGetTransform = true;
    }

    /// <summary>Stops, disables and resets the item, then moves it back to its start position (the rotation stays).</summary>
    public void ResetTransform()
    {
        StopAndResetMoveAction(true);
        SetEnableCollider(false);
        ResetAnimator(true);
        if (isGetTransform) Tween.LocalMove(Transform, localPosition, NUM_FRAME_RESET * TIME_FRAME);
    }
}
