/*
 * Recognises the engine's vectors, colours, rectangles, boxes, quaternions and rays by type and
 * builds them from parsed JSON objects. One table maps a type to its code, and the code then picks
 * the factory method that reads the object's members. TryGetValue joins both steps for a type
 * known at compile time, while JsonFactory calls ConvertData with a code it has from JsonTypeInfo.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>The engine's JSON injection: codes and readers of the engine's value types.</summary>
public sealed class EngineJsonInjection : ITarnelJsonInjection
{
    /// <summary>
    /// Lookup is by exact type, so a nullable form of a listed struct is not found. A type added
    /// here also needs an arm in ConvertData, or its values come back as null.
    /// </summary>
    private static readonly Dictionary<Type, JsonInfoType> _codes = new()
    {
        [typeof(Vector2)] = JsonInfoType.Vector2, [typeof(Vector2Int)] = JsonInfoType.Vector2Int,
        [typeof(Vector3)] = JsonInfoType.Vector3, [typeof(Vector3Int)] = JsonInfoType.Vector3Int,
        [typeof(Vector4)] = JsonInfoType.Vector4, [typeof(Color)] = JsonInfoType.Color, [typeof(Color32)] = JsonInfoType.Color32,
        [typeof(Rect)] = JsonInfoType.Rect, [typeof(RectInt)] = JsonInfoType.RectInt, [typeof(Bounds)] = JsonInfoType.Bounds,
        [typeof(BoundsInt)] = JsonInfoType.BoundsInt, [typeof(Quaternion)] = JsonInfoType.Quaternion,
        [typeof(Ray)] = JsonInfoType.Ray, [typeof(Ray2D)] = JsonInfoType.Ray2D,
    };

    public bool TryGetPropType(Type t, out JsonInfoType dType)
    {
        if (_codes.TryGetValue(t, out dType)) return true;
        // The failed lookup has put the enum's zero value into dType, so the answer for other
        // types is set explicitly.
        dType = JsonInfoType.Unknown;
        return false;
    }

    public object? ConvertData(object? nodeObject, JsonInfoType type)
    {
        // Null, a number, a text or a list gives null, which JsonFactory.ConvertTo treats as a
        // failure: it logs and uses the type's default.
        if (nodeObject is not Dictionary<string, object?> d) return null;
        return type switch
        {
            JsonInfoType.Vector2 => VectorFactory.GetVector2(d),
            JsonInfoType.Vector2Int => VectorFactory.GetVector2Int(d),
            JsonInfoType.Vector3 => VectorFactory.GetVector3(d),
            JsonInfoType.Vector3Int => VectorFactory.GetVector3Int(d),
            JsonInfoType.Vector4 => VectorFactory.GetVector4(d),
            JsonInfoType.Quaternion => VectorFactory.GetQuaternion(d),
            JsonInfoType.Color => EngineTypesFactory.GetColor(d),
            JsonInfoType.Color32 => EngineTypesFactory.GetColor32(d),
            JsonInfoType.Rect => EngineTypesFactory.GetRect(d),
            JsonInfoType.RectInt => EngineTypesFactory.GetRectInt(d),
            JsonInfoType.Bounds => EngineTypesFactory.GetBounds(d),
            JsonInfoType.BoundsInt => EngineTypesFactory.GetBoundsInt(d),
            JsonInfoType.Ray => EngineTypesFactory.GetRay(d),
            JsonInfoType.Ray2D => EngineTypesFactory.GetRay2D(d),
            _ => null,
        };
    }

    public bool TryGetValue<T>(object? nodeObject, out T? value)
    {
        // The type pattern does not match null, so a listed type whose node is no parsed object
        // also ends in false.
        if (_codes.TryGetValue(typeof(T), out var code) && ConvertData(nodeObject, code) is T v)
        {
            value = v;
            return true;
        }
        value = default;
        return false;
    }
}
