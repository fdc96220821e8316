using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>On the volume around the outside of a net: a ball entering it takes its outside radius.</summary>
public sealed class OutNetController : TarnelComponent
{
    public const float BallRadiusOutside = 0.15f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(NetController.BallTag)) return;
        var sphere = other.SceneObject.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Radius = BallRadiusOutside;
    }
}
