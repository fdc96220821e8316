namespace Tarnel;

/// <summary>Column types of the asset tables; 20 and 24 to 26 hold engine object references.</summary>
public enum AssetDataType
{
    String = 0,
    Int32 = 1,
    Float = 2,
    Boolean = 3,
    Byte = 4,
    Double = 5,
    Decimal = 6,
    Int16 = 7,
    Int64 = 8,
    UInt16 = 9,
    UInt32 = 10,
    UInt64 = 11,
    Object = 20,
    Vector2 = 21,
    Vector3 = 22,
    Color = 23,
    Template = 24,
    Sprite = 25,
    Texture = 26,
}
