using System.Globalization;
using System.Reflection;
using Engine;

namespace Tarnel;

/// <summary>
/// A typed view of one asset table: each row is a <typeparamref name="T"/>. The model class declares a member
/// "AssetName" holding its table's name and one member per column, named like the column.
/// </summary>
[Serializable]
public abstract class AssetModel<T> : AbstractData where T : AssetModel<T>, new()
{
    public uint RowId { get; set; }

    /// <summary>The model's table; an error when the asset manager has none of that name.</summary>
    public static AssetTable GetAssetTable()
    {
        var probe = new T();
        var name = probe.GetMemberInfo("AssetName") == null ? null : probe.GetMemberValue("AssetName") as string;
        return (name == null ? null : AssetManager.Instance.GetTable(name))
            ?? throw new InvalidOperationException($"The asset table '{name}' of {typeof(T).Name} does not exist: re-check the asset manager in the editor's menu.");
    }

    public static uint CountRow => GetAssetTable().createdId;

    public static bool AddRow(T data) => AddRow(data, out _);

    public static bool AddRow(T data, out uint rowId)
    {
        var table = GetAssetTable();
        bool ok = table.InsertRow(ConvertModelToDict(data));
        rowId = ok ? table.createdId : 0;
        return ok;
    }

    public static bool DeleteRow(uint rowId) => GetAssetTable().DeleteRow(rowId);

    public static List<T> GetAll()
    {
        var table = GetAssetTable();
        return table.Rows.Select(row => ConvertDictToModel(table, row)).ToList();
    }

    /// <summary>The row as a model (defaults for a missing row), with <see cref="RowId"/> = <paramref name="rowId"/>.</summary>
    public static T GetRow(uint rowId)
    {
        var table = GetAssetTable();
        var model = ConvertDictToModel(table, table.GetRow(rowId));
        model.RowId = rowId;
        return model;
    }

    public static bool UpdateRow(uint rowId, T newData) => GetRow(rowId).UpdateRow(newData);

    /// <summary>Sets this model's row from every column that <paramref name="newData"/> has; false when the row is missing or an error occurs.</summary>
    public bool UpdateRow(T newData)
    {
        try
        {
            var table = GetAssetTable();
            var values = ConvertModelToDict(newData);
            bool all = true;
            foreach (var col in table.column)
                if (values.TryGetValue(col.name, out var value)) all &= table.UpdateRowWithColumn(col.name, RowId, value);
            return all;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Every instance field name to its value, then every property (a property replaces a field of the same name).</summary>
    public static Dictionary<string, object?> ConvertModelToDict(T data)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        var flags = (BindingFlags)BindingFlag;
        foreach (var f in data.GetType().GetFields(flags)) result[f.Name] = f.GetValue(data);
        foreach (var p in data.GetType().GetProperties(flags))
            if (p.CanRead && p.GetIndexParameters().Length == 0) result[p.Name] = p.GetValue(data);
        return result;
    }

    /// <summary>A new model from a row map: members that are not columns are set as given, columns only when present.</summary>
    public static T ConvertDictToModel(AssetTable table, Dictionary<string, object?> dict)
    {
        var model = new T();
        foreach (var (key, value) in dict)
        {
            bool isColumn = table.GetColumn(key) != null;
            if (isColumn && value == null) continue;
            var member = model.GetMemberInfo(key);
            if (member == null) continue;
            var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            if (!TryConvert(value, type, out var converted))
            {
                Debug.LogWarning($"[AssetModel] {typeof(T).Name}.{key} cannot hold a {value?.GetType().Name ?? "null"}; left as it was.");
                continue;
            }
            model.SetMemberValue(key, converted);
        }
        return model;
    }

    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = value;
        if (value == null) return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsInstanceOfType(value)) return true;
        try
        {
            converted = target.IsEnum ? Enum.ToObject(target, value) : Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
    }
}
