/*
 * Carries the display options of a list field; the constructors all end in the six-argument one,
 * which stores the switches and names. The remaining options keep their field defaults unless set
 * as named arguments, as in [Reorderable("title", pageSize = 10)].
 */
namespace Tarnel;

/// <summary>A <see cref="ReorderableArray{T}"/> field edited as a reorderable list.</summary>
public sealed class ReorderableAttribute : PropertyAttribute
{
    public bool add = true, remove = true, draggable = true, singleLine, paginate, sortable = true;
    public int pageSize;
    public string? elementNameProperty, elementNameOverride, elementIconPath;
    public Type? surrogateType;
    public string? surrogateProperty;

    public ReorderableAttribute() : this(null, null, null) { }

    public ReorderableAttribute(string? elementNameProperty) : this(true, true, true, elementNameProperty, null, null) { }

    /// <summary>
    /// The second string is the icon path here, but the name override in the three-string
    /// constructor, so adding a third argument changes the meaning of the second.
    /// </summary>
    public ReorderableAttribute(string? elementNameProperty, string? elementIconPath) : this(true, true, true, elementNameProperty, null, elementIconPath) { }

    public ReorderableAttribute(string? elementNameProperty, string? elementNameOverride, string? elementIconPath)
        : this(true, true, true, elementNameProperty, elementNameOverride, elementIconPath) { }

    /// <summary>
    /// A call with exactly five positional arguments binds here, making the fifth the icon path;
    /// with six, the fifth is the name override.
    /// </summary>
    public ReorderableAttribute(bool add, bool remove, bool draggable, string? elementNameProperty = null, string? elementIconPath = null)
        : this(add, remove, draggable, elementNameProperty, null, elementIconPath) { }

    public ReorderableAttribute(bool add, bool remove, bool draggable, string? elementNameProperty = null, string? elementNameOverride = null, string? elementIconPath = null)
    {
        this.add = add;
        this.remove = remove;
        this.draggable = draggable;
        this.elementNameProperty = elementNameProperty;
        this.elementNameOverride = elementNameOverride;
        this.elementIconPath = elementIconPath;
    }
}
