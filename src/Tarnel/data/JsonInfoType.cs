/*
 * Names the conversion for a member's declared type, as chosen by JsonTypeInfo.Classify. Classify
 * can also return JsonTypeInfo.ObjectCode, which is -1 and has no name here, so code that switches
 * over these values has to handle that case too.
 */
namespace Tarnel;

/// <summary>How a member's type is mapped from JSON.</summary>
public enum JsonInfoType
{
    Int = 0, Long = 1, String = 2, Bool = 3, DateTime = 4, Enum = 5, Guid = 6, Float = 7, Char = 8, Byte = 9,
    Decimal = 10, Double = 11, Short = 12, Array = 13, ByteArray = 14, List = 15, Dictionary = 16,
    StringKeyDictionary = 17, NameValue = 18, StringDictionary = 19, Hashtable = 20, Custom = 21, Unknown = 22,
    Vector2 = 23, Vector2Int = 24, Vector3 = 25, Vector3Int = 26, Vector4 = 27, Color = 28, Color32 = 29,
    Rect = 30, RectInt = 31, Bounds = 32, BoundsInt = 33, Quaternion = 34, Ray = 35, Ray2D = 36,
    SafeBool = 37, SafeByte = 38, SafeDecimal = 39, SafeDouble = 40, SafeFloat = 41, SafeInt = 42, SafeLong = 43,
    SafeSByte = 44, SafeShort = 45, SafeString = 46, SafeUInt = 47, SafeULong = 48, SafeUShort = 49,
}
