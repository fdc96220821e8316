/*
 * Turns an engine value into name and value pairs, chosen by its runtime type. The names for
 * colours, rectangles, boxes and rays are those EngineTypesFactory looks up, so renaming one here
 * without the other loses the member on reading. Boxes and rays list whole vectors as members,
 * which need a further call to be broken into numbers.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Member lists of the engine's value types as the JSON readers expect them (lower-case names).</summary>
internal static class EngineValueWriter
{
    /// <summary>
    /// Null or an unlisted type gives false and leaves members null despite its non-nullable type,
    /// so use the array only after a true result.
    /// </summary>
    public static bool TryGetMembers(object value, out (string, object?)[] members)
    {
        members = value switch
        {
            Vector2 v => [("x", v.X), ("y", v.Y)],
            Vector3 v => [("x", v.X), ("y", v.Y), ("z", v.Z)],
            Vector4 v => [("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W)],
            Quaternion q => [("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W)],
            Vector2Int v => [("x", v.X), ("y", v.Y)],
            Vector3Int v => [("x", v.X), ("y", v.Y), ("z", v.Z)],
            Color c => [("r", c.R), ("g", c.G), ("b", c.B), ("a", c.A)],
            Color32 c => [("r", c.R), ("g", c.G), ("b", c.B), ("a", c.A)],
            Rect r => [("x", r.X), ("y", r.Y), ("width", r.Width), ("height", r.Height)],
            RectInt r => [("xMin", r.X), ("yMin", r.Y), ("width", r.Width), ("height", r.Height)],
            Bounds b => [("center", b.Center), ("size", b.Size)],
            BoundsInt b => [("position", b.Position), ("size", b.Size)],
            Ray r => [("origin", r.Origin), ("direction", r.Direction)],
            Ray2D r => [("origin", r.Origin), ("direction", r.Direction)],
            _ => null!,
        };
        return members != null;
    }
}
