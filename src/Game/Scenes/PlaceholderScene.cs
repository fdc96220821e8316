using Engine;

namespace Game.Scenes;

/// <summary>The first scene until the game's own scenes exist.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        _ = new SceneObject("Root");
    }
}
