using Engine;

namespace Tarnel;

/// <summary>Helpers used with tweens: set one axis of a position, read a renderer's colour.</summary>
public static class TweenExtension
{
    public static void TweenSetPosX(this Transform t, float x) { var p = t.Position; p.X = x; t.Position = p; }
    public static void TweenSetPosY(this Transform t, float y) { var p = t.Position; p.Y = y; t.Position = p; }
    public static void TweenSetPosZ(this Transform t, float z) { var p = t.Position; p.Z = z; t.Position = p; }
    public static void TweenSetLocalPosX(this Transform t, float x) { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }
    public static void TweenSetLocalPosY(this Transform t, float y) { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }
    public static void TweenSetLocalPosZ(this Transform t, float z) { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }

    /// <summary>The colour of the material of the renderer on <paramref name="t"/>'s object (white without one).</summary>
    public static Color TweenColor(this Transform t) =>
        t.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;
}
