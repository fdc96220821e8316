/*
 * Turns the string-keyed maps of parsed JSON into vectors and quaternions. The public builders
 * read their components by lower-case keys through Num or Int, which decide what a missing or
 * mistyped value becomes. Nested fetches an inner map that can be passed to a builder.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Builds the engine's vectors and rotations from parsed JSON objects.</summary>
public static class VectorFactory
{
    /// <summary>
    /// A missing key gives 0 silently, but a present value of another type, null included, is
    /// logged and gives -1: {"x": 3, "y": "a"} becomes (3, -1).
    /// </summary>
    internal static float Num(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out var v)) return 0f;
        switch (v)
        {
            case long l: return l;
            case double x: return (float)x;
            default:
                Log.Error("not supported this type: " + (v?.GetType().Name ?? "null"));
                return -1f;
        }
    }

    internal static int Int(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out var v)) return 0;
        // A double is refused even when whole, and a long beyond the int range wraps: 4294967297
        // becomes 1.
        if (v is long l) return unchecked((int)l);
        Log.Error("not supported this type: " + (v?.GetType().Name ?? "null"));
        return -1;
    }

    internal static Dictionary<string, object?> Nested(Dictionary<string, object?> d, string key) =>
        d.TryGetValue(key, out var v) && v is Dictionary<string, object?> m ? m : new Dictionary<string, object?>();

    public static Vector2 GetVector2(Dictionary<string, object?> d) => new(Num(d, "x"), Num(d, "y"));

    public static Vector3 GetVector3(Dictionary<string, object?> d) => new(Num(d, "x"), Num(d, "y"), Num(d, "z"));

    public static Vector4 GetVector4(Dictionary<string, object?> d) => new(Num(d, "x"), Num(d, "y"), Num(d, "z"), Num(d, "w"));

    public static Vector2Int GetVector2Int(Dictionary<string, object?> d) => new(Int(d, "x"), Int(d, "y"));

    public static Vector3Int GetVector3Int(Dictionary<string, object?> d) => new(Int(d, "x"), Int(d, "y"), Int(d, "z"));

    public static Quaternion GetQuaternion(Dictionary<string, object?> d) => new(Num(d, "x"), Num(d, "y"), Num(d, "z"), Num(d, "w"));
}
