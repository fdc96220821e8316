using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>On the net mesh's collider: a ball touching the net shakes it and shrinks to slip through.</summary>
public sealed class NetCollision : TarnelComponent
{
    public const string ShakeTrigger = "vibrate";
    public const float BallRadiusOnNet = 0.1f;

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    private void Touch(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(NetController.BallTag)) return;
        var parent = Transform.Parent;
        var animator = parent != null ? parent.SceneObject.GetComponent<Animator>() : null;
        animator?.SetTrigger(ShakeTrigger);
        var sphere = obj.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Radius = BallRadiusOnNet;
    }
}
