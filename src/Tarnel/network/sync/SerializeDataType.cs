namespace Tarnel;

/// <summary>Keys of the sync data maps. A view's map also holds its children's data under 14.</summary>
public enum SerializeDataType : byte
{
    Postion = 0,
    Rotation = 1,
    Scale = 2,
    Group = 12,
    TemplateName = 13,
}
