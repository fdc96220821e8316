using System.Numerics;
using Engine;
using Game.Samples;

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
}
