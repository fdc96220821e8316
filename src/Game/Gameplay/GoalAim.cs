using System.Numerics;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// Tilts a goal's flat collider into the plane the ball falls along near the rim, so a ray that meets the goal
/// anywhere gives an aim point on a path down through the rim. The fall is steeper for nearer, lower nets.
/// </summary>
public sealed class GoalAim : Component
{
    /// <summary>The rim centre this goal serves.</summary>
    public Transform? Rim;

    [NonSerialized] private Vector3 _lastRim = new(float.NaN);
    [NonSerialized] private System.Numerics.Quaternion _lastRotation;

    protected override void Start() => Aim();

    protected override void LateUpdate()
    {
        // a swinging net moves a little; the fall plane barely changes, so the collider is left alone
        if (Rim == null) return;
        if (Vector3.DistanceSquared(Rim.Position, _lastRim) > 0.05f * 0.05f || Transform.Rotation != _lastRotation) Aim();
    }

    private void Aim()
    {
        if (Rim == null) return;
        _lastRim = Rim.Position;
        Orient(Transform, _lastRim);
        _lastRotation = Transform.Rotation;
    }

    /// <summary>Puts <paramref name="goal"/> at <paramref name="rim"/>, its flat side in the plane a thrown ball falls along there.</summary>
    public static void Orient(Transform goal, Vector3 rim)
    {
        var hand = GameplayLayout.BallInHand;
        var flat = new Vector3(rim.X - hand.X, 0, rim.Z - hand.Z);
        float dh = flat.Length();
        if (dh < 1e-3f) return;
        flat /= dh;
        // a ball thrown at a point AimLift above the rim falls through it with tan(angle) = (lift - rise) / distance
        float tan = (HandController.AimLift - (rim.Y - hand.Y)) / dh;
        var fall = Vector3.Normalize(flat + new Vector3(0, -MathF.Max(tan, 0.2f), 0));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        var normal = Vector3.Normalize(Vector3.Cross(side, fall));
        goal.Position = rim;
        goal.Rotation = Mathx.LookRotation(fall, normal);
    }
}
