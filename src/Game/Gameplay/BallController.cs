using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>Spins the ball's visual while it flies; the first contact stops the spin.</summary>
public sealed class BallController : TarnelComponent
{
    /// <summary>Tag of the rims, boards and obstacles a ball knocks against.</summary>
    public const string HoopTag = "Hoop";

    public Rigidbody? ballRigid;
    /// <summary>Degrees per second.</summary>
    public float speed = 50f;
    public Transform? childTranform;
    public bool isShooted;
    public Vector3 rotateVector = new(1, 0, 0);

    protected override void Update()
    {
        if (!isShooted || childTranform == null) return;
        childTranform.Rotate(rotateVector * -(speed * Time.DeltaTime), Space.World);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        isShooted = false;
        if (collision.SceneObject.CompareTag(HoopTag) && collision.RelativeVelocity.LengthSquared() > 0.25f)
            GameplaySound.Play(GameplaySound.Cue.Dribble);
    }
}
