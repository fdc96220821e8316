namespace Tarnel;

/// <summary>Creates a singleton from the stored template of that name (the prefixed class name when empty).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ResourceAttribute : Attribute
{
    private readonly string _name = "";

    public ResourceAttribute() { }

    public ResourceAttribute(string name) { _name = name ?? ""; }

    public string Name => _name;

    /// <summary>Keep the object across scene loads.</summary>
    public bool IsDontDestroy { get; set; } = true;
}
