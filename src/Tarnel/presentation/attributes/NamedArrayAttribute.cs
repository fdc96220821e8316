namespace Tarnel;

/// <summary>An array whose elements are labelled <see cref="name"/> and an index counted from <see cref="startIndex"/>.</summary>
public sealed class NamedArrayAttribute : PropertyAttribute
{
    public readonly string name;
    public bool hasIndex = true;
    public int startIndex = 1;

    public NamedArrayAttribute(string name) => this.name = name;
}
