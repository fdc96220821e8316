namespace Tarnel;

/// <summary>Ordered member list of one object in the binary object stream: name, declared type, value.</summary>
public sealed class SerializedMemberList
{
    private readonly List<(string Name, Type Type, object? Value)> _members = new();

    public int Count => _members.Count;

    public IReadOnlyList<(string Name, Type Type, object? Value)> Members => _members;

    public void AddValue(string name, object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        _members.Add((name, type, value));
    }

    public void AddValue(string name, int value) => AddValue(name, value, typeof(int));

    internal void Clear() => _members.Clear();
}
