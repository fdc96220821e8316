using System.Numerics;
using Engine;

namespace Game.Builders;

/// <summary>The first scene until the game's own scenes exist: the title over a hoop and a bouncing ball.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        SceneKit.MainCamera(new Vector3(0, 1.6f, 8.5f), new Vector3(0, 2.6f, 0));
        SceneKit.SunLight();
        SceneKit.Sky();
        SceneKit.Hoop("Hoop", new Vector3(0, 3.1f, -0.4f), 0.55f, physics: false);
        var ball = SceneKit.Ball("Ball", 0.42f, new Vector3(0, 0.6f, 1.6f), physics: false);
        ball.AddComponent<Bounce>();
        SceneKit.Text("Title", "Tarnel Hoops", new Vector3(0, 5.3f, -0.6f), 0.62f, Color.White);
        SceneKit.Text("Subtitle", "flick to shoot", new Vector3(0, 4.75f, -0.6f), 0.45f, new Color(1f, 0.55f, 0.15f));
    }

    /// <summary>Bounces and spins the title ball.</summary>
    public sealed class Bounce : Component
    {
        private Vector3 _base;

        protected override void Start() => _base = Transform.Position;

        protected override void Update()
        {
            float t = Time.Elapsed;
            float hop = MathF.Abs(MathF.Sin(t * 2.6f));
            Transform.Position = _base + new Vector3(0, hop * 1.1f, 0);
            Transform.Rotation = Mathx.Euler(t * 140f, t * 60f, 0);
            float squash = 1f - 0.12f * MathF.Max(0, 0.25f - hop) * 4f;
            Transform.LocalScale = new Vector3(1f / MathF.Sqrt(squash), squash, 1f / MathF.Sqrt(squash));
        }
    }
}
