namespace Tarnel;

/// <summary>One row's column-to-value map (integer, float, text, byte array or absent), in column order.</summary>
public sealed class ContentValues
{
    private readonly Dictionary<string, object?> _values;

    public ContentValues() => _values = new Dictionary<string, object?>(StringComparer.Ordinal);

    /// <summary>A copy of <paramref name="values"/> when <paramref name="isCopy"/>, else that same map.</summary>
    public ContentValues(Dictionary<string, object?> values, bool isCopy)
    {
        ArgumentNullException.ThrowIfNull(values);
        _values = isCopy ? new Dictionary<string, object?>(values, values.Comparer) : values;
    }

    public Dictionary<string, object?> Values => _values;

    public void Put(string key, object? value) => _values[key] = value;

    public void Clear() => _values.Clear();

    /// <summary>The row as a <typeparamref name="T"/> through a JSON round trip.</summary>
    public T? ToObject<T>() => JsonUtil.Deserialize<T>(_values);
}
