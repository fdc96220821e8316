namespace Tarnel;

/// <summary>Runs a service initialiser before the unordered ones; lower orders first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InjectionOrderAttribute : Attribute
{
    public InjectionOrderAttribute(int order) { Order = order; }

    public int Order { get; }
}
