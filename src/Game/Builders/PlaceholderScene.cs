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
        SceneKit.HoopStage("Tarnel Hoops");
        SceneKit.Text("Subtitle", "flick to shoot", new Vector3(0, 4.75f, -0.6f), 0.45f, new Color(1f, 0.55f, 0.15f));
    }
}
