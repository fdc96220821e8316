/*
 * Lays out a small playable throwing scene in a single Build pass and wires its parts together by
 * direct references. The ball exists before the net, because the cloth needs the ball's collider
 * to react to it. The counter and confetti likewise come before the basket sensor that receives
 * them. At run time the thrower works on the ball's rigid body, aiming at a point just above the
 * rim, and the sensor below the rim holds the counter and confetti for a score.
 */
using System.Numerics;
using Engine;
using Game.Samples;

namespace Game.Builders;

/// <summary>
/// The engine sample: a ball thrown by an impulse into a hoop with a cloth net, confetti when it drops
/// through, a 3D counter, and colour grading that turns grey with the G key.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static readonly Vector3 RimPosition = new(0, 3.05f, -1.2f);
    public const float RimRadius = 0.5f;
    public const float BallRadius = 0.24f;

    public static void Build(Scene scene)
    {
        var cam = SceneKit.MainCamera(new Vector3(0, 1.3f, 6.2f), new Vector3(0, 2.4f, -1f), 52f);
        cam.PostProcessing = true;
        SceneKit.SunLight();
        SceneKit.Sky();

        var ground = SceneKit.Shape("Ground", PrimitiveMesh.Plane(24f, 4), new Color(0.55f, 0.78f, 0.5f), new Vector3(0, 0, 0));
        // A slab 0.02 thick centred on the plane, so its top is 0.01 above the drawn ground.
        ground.AddComponent<BoxCollider>().Size = new Vector3(24f, 0.02f, 24f);

        var (_, net) = SceneKit.Hoop("Hoop", RimPosition, RimRadius, physics: true);
        var ball = SceneKit.Ball("Ball", BallRadius, new Vector3(0, 1f, 3.6f), physics: true);
        net.SphereColliders = [new ClothSphereColliderPair(ball.GetComponent<SphereCollider>())];

        var counter = SceneKit.Text("Counter", "0", RimPosition + new Vector3(0, 1.55f, -0.55f), 0.5f, new Color(1f, 0.5f, 0.12f));

        var fxObj = new SceneObject("Confetti");
        fxObj.Transform.Position = RimPosition - new Vector3(0, 0.5f, 0);
        var confetti = fxObj.AddComponent<ParticleSystem>();
        // One burst of 60 pieces, with no looping and no start on waking, so nothing shows until
        // the system is played.
        confetti.Loop = false;
        confetti.PlayOnAwake = false;
        confetti.Shape = ParticleShape.Hemisphere;
        confetti.StartSpeed = new ParticleRange(2f, 4.5f);
        confetti.StartLifetime = new ParticleRange(0.8f, 1.4f);
        confetti.GravityModifier = 0.5f;
        confetti.StartSize = new ParticleRange(0.08f, 0.14f);
        confetti.RenderMode = ParticleRenderMode.Confetti;
        confetti.AngularVelocity = new ParticleRange(-540f, 540f);
        confetti.Palette = [new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.5f, 0.9f, 0.4f)];
        confetti.Bursts = [new ParticleBurst(0f, 60)];

        var sensorObj = new SceneObject("Sensor");
        sensorObj.Transform.Position = RimPosition - new Vector3(0, 0.35f, 0);
        var sensor = sensorObj.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        // The trigger is 0.6 wide against a rim 1.0 across, so a ball grazing the outside of the
        // hoop does not touch it.
        sensor.Size = new Vector3(RimRadius * 1.2f, 0.1f, RimRadius * 1.2f);
        var hoopSensor = sensorObj.AddComponent<DemoBasketSensor>();
        hoopSensor.Counter = counter;
        hoopSensor.Celebration = confetti;

        var thrower = new SceneObject("Thrower").AddComponent<DemoThrower>();
        thrower.Ball = ball.GetComponent<Rigidbody>();
        thrower.Target = RimPosition + new Vector3(0, 0.1f, 0);

        var volume = new SceneObject("Post").AddComponent<PostProcessVolume>();
        volume.ColorGrading.Saturation = 10;
        new SceneObject("Grading Key").AddComponent<DemoGreyKey>().Volume = volume;
    }
}
