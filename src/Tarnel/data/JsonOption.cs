namespace Tarnel;

/// <summary>Options of the JSON writer and of the mapping onto typed objects.</summary>
public sealed class JsonOption
{
    public static JsonOption Default { get; } = new();

    public bool UseUnicode = true;
    public byte MaxDepth = 20;
    public readonly List<Type> IgnoreAttributes = [typeof(NonSerializedAttribute), typeof(TarnelNonSerializedAttribute)];
    public bool InlineCircularReferences = true;
    public bool IsIncludeField = true;
    public bool IsIncludeProperty = true;
    public bool ShowReadOnlyProperties = false;
}
