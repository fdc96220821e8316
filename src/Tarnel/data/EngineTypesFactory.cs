/*
 * Each method looks up fixed member names in a parsed object and passes the numbers to the engine
 * type's constructor. Flat types read their numbers through VectorFactory or the local Byte
 * helper, while boxes and rays first fetch two nested objects and build a vector from each. The
 * names are the ones EngineValueWriter writes, so both sides must change together.
 */
using Engine;

namespace Tarnel;

/// <summary>Builds the engine's colours, rectangles, boxes and rays from parsed JSON objects.</summary>
public static class EngineTypesFactory
{
    private static byte Byte(Dictionary<string, object?> d, string key)
    {
        // A missing member counts as 0, so a Color32 without "a" gets alpha 0.
        if (!d.TryGetValue(key, out var v)) return 0;
        // Keeps the low eight bits: 300 becomes 44 and -1 becomes 255. A number held as a double
        // is logged below and read as 0.
        if (v is long l) return unchecked((byte)l);
        Log.Error("not supported this type: " + (v?.GetType().Name ?? "null"));
        return 0;
    }

    public static Color GetColor(Dictionary<string, object?> d) =>
        new(VectorFactory.Num(d, "r"), VectorFactory.Num(d, "g"), VectorFactory.Num(d, "b"), VectorFactory.Num(d, "a"));

    public static Color32 GetColor32(Dictionary<string, object?> d) => new(Byte(d, "r"), Byte(d, "g"), Byte(d, "b"), Byte(d, "a"));

    public static Rect GetRect(Dictionary<string, object?> d) =>
        new(VectorFactory.Num(d, "x"), VectorFactory.Num(d, "y"), VectorFactory.Num(d, "width"), VectorFactory.Num(d, "height"));

    /// <summary>
    /// The corner is stored as "xMin" and "yMin" here, while GetRect reads "x" and "y".
    /// </summary>
    public static RectInt GetRectInt(Dictionary<string, object?> d) =>
        new(VectorFactory.Int(d, "xMin"), VectorFactory.Int(d, "yMin"), VectorFactory.Int(d, "width"), VectorFactory.Int(d, "height"));

    public static Bounds GetBounds(Dictionary<string, object?> d) =>
        new(VectorFactory.GetVector3(VectorFactory.Nested(d, "center")), VectorFactory.GetVector3(VectorFactory.Nested(d, "size")));

    public static BoundsInt GetBoundsInt(Dictionary<string, object?> d) =>
        new(VectorFactory.GetVector3Int(VectorFactory.Nested(d, "position")), VectorFactory.GetVector3Int(VectorFactory.Nested(d, "size")));

    public static Ray GetRay(Dictionary<string, object?> d) =>
        new(VectorFactory.GetVector3(VectorFactory.Nested(d, "origin")), VectorFactory.GetVector3(VectorFactory.Nested(d, "direction")));

    public static Ray2D GetRay2D(Dictionary<string, object?> d) =>
        new(VectorFactory.GetVector2(VectorFactory.Nested(d, "origin")), VectorFactory.GetVector2(VectorFactory.Nested(d, "direction")));
}
