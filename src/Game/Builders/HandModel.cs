/*
 * Builds the player's hand from primitive shapes and gives it an idle sway and a throw. Build
 * hangs the arm on the root and the palm, fingers and thumb on a wrist pivot, so the clips from
 * Controller turn the hand while the arm stays still. The throw clip also calls back into the
 * HandController on the root by method name, at times taken from GameplayLayout, which keeps the
 * motion and the ball's release in step.
 */
using System.Numerics;
using Engine;
using Game.Gameplay;

namespace Game.Builders;

/// <summary>The stylised hand at the bottom of the view, with its idle and throw animations.</summary>
internal static class HandModel
{
    public static readonly Color Skin = new(1f, 0.8f, 0.66f);
    public static readonly Color Sleeve = new(0.2f, 0.45f, 0.95f);

    public static HandController Build()
    {
        var root = new SceneObject("Hand");
        // the wrist: the pivot of the flick, below and behind the ball
        root.Transform.Position = GameplayLayout.BallInHand + new Vector3(0.02f, -0.2f, 0.12f);
        var wrist = new SceneObject("Wrist");
        wrist.Transform.SetParent(root.Transform, false);
        // the forearm runs from the wrist down toward the viewer
        var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.05f);
        // The cylinders' long axis after the tilt, about (0, 0.50, -0.87). Stepping along -axis
        // therefore goes down and toward +Z, and all three arm parts stay on one line.
        var axis = Vector3.Transform(Vector3.UnitY, arm);
        SceneKit.Shape("Sleeve", PrimitiveMesh.Cylinder(0.07f, 0.55f, 20), Sleeve, -axis * 0.36f, root.Transform).Transform.LocalRotation = arm;
        SceneKit.Shape("Cuff", PrimitiveMesh.Cylinder(0.074f, 0.05f, 20), Color.White, -axis * 0.07f, root.Transform).Transform.LocalRotation = arm;
        SceneKit.Shape("Forearm", PrimitiveMesh.Cylinder(0.06f, 0.1f, 20), Skin, -axis * 0.02f, root.Transform).Transform.LocalRotation = arm;

        SceneKit.Shape("Palm", PrimitiveMesh.Box(new Vector3(0.17f, 0.05f, 0.16f)), Skin, new Vector3(0, 0.06f, -0.07f), wrist.Transform);
        for (int i = 0; i < 4; i++)
        {
            // The x centres run -0.06, -0.02, 0.02, 0.06, and the two middle fingers are longer.
            float x = -0.06f + i * 0.04f;
            float len = i is 1 or 2 ? 0.1f : 0.085f;
            var finger = SceneKit.Shape("Finger" + i, PrimitiveMesh.Box(new Vector3(0.034f, 0.034f, len)), Skin,
                new Vector3(x, 0.09f, -0.16f - len * 0.35f), wrist.Transform);
            finger.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
        }
        var thumb = SceneKit.Shape("Thumb", PrimitiveMesh.Box(new Vector3(0.035f, 0.035f, 0.09f)), Skin, new Vector3(-0.1f, 0.09f, -0.06f), wrist.Transform);
        thumb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, 0);

        var ballPoint = new SceneObject("BallPoint");
        ballPoint.Transform.SetParent(root.Transform, false);
        // Sets the world position after parenting, so the point lands exactly on BallInHand
        // despite the root's offset. It hangs on the root, not the wrist, so the flick does not
        // carry it along.
        ballPoint.Transform.Position = GameplayLayout.BallInHand;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var hand = root.AddComponent<HandController>();
        hand.animator = animator;
        hand.ballTransform = ballPoint.Transform;
        return hand;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Hand");
        c.AddTrigger(HandController.ShootTrigger);
        var idleClip = new AnimationClip("Idle", loop: true);
        // The curve finds its target by the name "Wrist", which must match the object made in
        // Build.
        idleClip.SetCurve("Wrist", AnimatedProperty.LocalRotationX, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(1f, 3f), new Keyframe(2f, 0f)));
        var throwClip = new AnimationClip("Shoot");
        // Key times must keep rising, so ReleaseTime has to lie between 0.06 and 0.18, and
        // ThrowLength after 0.18.
        throwClip.SetCurve("Wrist", AnimatedProperty.LocalRotationX, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.06f, 14f), new Keyframe(GameplayLayout.ReleaseTime, -38f), new Keyframe(0.18f, -52f), new Keyframe(GameplayLayout.ThrowLength, 0f)));
        throwClip.SetCurve("Wrist", AnimatedProperty.LocalPositionZ, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(GameplayLayout.ReleaseTime, -0.08f), new Keyframe(GameplayLayout.ThrowLength, 0f)));
        throwClip.AddEvent(GameplayLayout.ReleaseTime, nameof(HandController.ShootBall));
        // Placed 0.01 before the end so that it comes before the exit transition at the clip's
        // full length.
        throwClip.AddEvent(GameplayLayout.ThrowLength - 0.01f, nameof(HandController.ChangeAnimState), (int)ANIM_STATE.NORMAL);
        var idle = c.AddState("Idle", idleClip);
        var shoot = c.AddState("Shoot", throwClip);
        c.DefaultState = idle;
        idle.AddTransition(shoot).WhenTrigger(HandController.ShootTrigger);
        shoot.AddTransition(idle).WithExitTime(1f);
        return c;
    }
}
