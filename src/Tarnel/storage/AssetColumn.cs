/*
 * Pairs a column's name with the type that decides how its cells are decoded.
 */
namespace Tarnel;

/// <summary>One column of an asset table.</summary>
[Serializable]
public sealed class AssetColumn
{
    public string name = "";
    public AssetDataType type;

    public AssetColumn() { }

    public AssetColumn(string name, AssetDataType type)
    {
        this.name = name;
        this.type = type;
    }
}
