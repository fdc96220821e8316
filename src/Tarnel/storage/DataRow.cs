namespace Tarnel;

/// <summary>One result row: column name to value (64-bit integer, 64-bit float, text, byte array or absent).</summary>
public sealed class DataRow : Dictionary<string, object?>
{
    public DataRow() : base(StringComparer.Ordinal) { }
}
