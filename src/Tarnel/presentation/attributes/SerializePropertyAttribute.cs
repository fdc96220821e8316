namespace Tarnel;

/// <summary>A serialised field whose edits go through the object's property named <see cref="PropertyName"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializePropertyAttribute : PropertyAttribute
{
    public SerializePropertyAttribute(string propertyName, bool readOnly = false)
    {
        PropertyName = propertyName;
        ReadOnly = readOnly;
    }

    public string PropertyName { get; }
    public bool ReadOnly { get; }
    public bool Dirty { get; set; }
}
