using Engine;

namespace Tarnel;

/// <summary>
/// One asset table: typed columns and cells. Rows exist only as cells sharing a row id; the cells of one row
/// are kept together, rows in ascending id order, numbered 1, 2, 3, ... without gaps after every change.
/// </summary>
[Serializable]
public sealed class AssetTable
{
    public const string PRIMARY_KEY_NAME = "RowId";

    public string tableName = "";

    /// <summary>The number of rows after the last renumbering: the next inserted row gets this plus one.</summary>
    public uint createdId;

    public List<AssetColumn> column = new();
    public List<AssetDataSerializable> realDatas = new();

    public AssetTable() { }

    public AssetTable(string name) => tableName = name;

    /// <summary>One map per row, in row order: "RowId", then each cell's column name to its decoded value.</summary>
    public List<Dictionary<string, object?>> Rows
    {
        get
        {
            var rows = new List<Dictionary<string, object?>>();
            Dictionary<string, object?>? current = null;
            uint currentId = 0;
            foreach (var cell in realDatas)
            {
                if (current == null || cell.rowId != currentId)
                {
                    currentId = cell.rowId;
                    current = new Dictionary<string, object?>(StringComparer.Ordinal) { [PRIMARY_KEY_NAME] = cell.rowId };
                    rows.Add(current);
                }
                current[cell.columnName] = Decode(cell);
            }
            return rows;
        }
    }

    public int CountRows => realDatas.Select(c => c.rowId).Distinct().Count();

    /// <summary>The row without its "RowId" entry; empty when there is no such row.</summary>
    public Dictionary<string, object?> GetRow(uint rowId)
    {
        var row = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var cell in realDatas)
            if (cell.rowId == rowId) row[cell.columnName] = Decode(cell);
        return row;
    }

    public string ToJson() => JsonUtil.Serialize(Rows);

    public AssetColumn? GetColumn(string columnName) => column.Find(c => c.name == columnName);

    public bool CreateColumn(string columnName, AssetDataType dataType)
    {
        if (string.IsNullOrEmpty(columnName) || GetColumn(columnName) != null) return false;
        column.Add(new AssetColumn(columnName, dataType));
        return true;
    }

    public bool DeleteColumn(string columnName)
    {
        var col = GetColumn(columnName);
        if (col == null) return false;
        column.Remove(col);
        realDatas.RemoveAll(c => c.columnName == columnName);
        return true;
    }

    /// <summary>Renames and retypes a column (stored texts are not converted); false when it is missing or the new name is taken by another column.</summary>
    public bool EditColumn(string columnName, AssetColumn columnData)
    {
        var col = GetColumn(columnName);
        if (col == null || columnData == null || string.IsNullOrEmpty(columnData.name)) return false;
        if (columnData.name != columnName && GetColumn(columnData.name) != null) return false;
        foreach (var cell in realDatas)
            if (cell.columnName == columnName) cell.columnName = columnData.name;
        col.name = columnData.name;
        col.type = columnData.type;
        return true;
    }

    /// <summary>Adds a row of the entries whose keys are columns (others are ignored); false when none is.</summary>
    public bool InsertRow(Dictionary<string, object?> data)
    {
        if (data == null || !column.Any(c => data.ContainsKey(c.name))) return false;
        int before = realDatas.Count;
        createdId++;
        try
        {
            foreach (var col in column)
                if (data.TryGetValue(col.name, out var value)) realDatas.Add(new AssetDataSerializable(createdId, col.name, value));
            ResortId();
            return true;
        }
        catch (Exception e)
        {
            realDatas.RemoveRange(before, realDatas.Count - before);
            createdId--;
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Sets the cell (row, column); adds it after the row's last cell when the row has none. False for a missing row or column.</summary>
    public bool UpdateRowWithColumn(string columnName, uint id, object? data)
    {
        if (GetColumn(columnName) == null) return false;
        int last = -1;
        for (int i = 0; i < realDatas.Count; i++)
        {
            if (realDatas[i].rowId != id) continue;
            if (realDatas[i].columnName == columnName)
            {
                realDatas[i].SetData(data);
                return true;
            }
            last = i;
        }
        if (last < 0) return false;
        realDatas.Insert(last + 1, new AssetDataSerializable(id, columnName, data));
        return true;
    }

    public bool DeleteRow(uint id)
    {
        bool removed = realDatas.RemoveAll(c => c.rowId == id) > 0;
        ResortId();
        return removed;
    }

    /// <summary>Numbers the rows 1, 2, 3, ... in their order; <see cref="createdId"/> becomes the number of rows.</summary>
    public void ResortId()
    {
        uint number = 0, previous = 0;
        bool first = true;
        foreach (var cell in realDatas)
        {
            if (first || cell.rowId != previous)
            {
                number++;
                previous = cell.rowId;
                first = false;
            }
            cell.rowId = number;
        }
        createdId = number;
    }

    private object? Decode(AssetDataSerializable cell)
    {
        var col = GetColumn(cell.columnName);
        return col == null ? cell.data : cell.GetData(col.type);
    }
}
