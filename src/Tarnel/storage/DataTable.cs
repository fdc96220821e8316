namespace Tarnel;

/// <summary>A query's result: the column names in result order and the rows.</summary>
public sealed class DataTable
{
    public List<string> Columns { get; } = new();

    public List<DataRow> Rows { get; } = new();
}
