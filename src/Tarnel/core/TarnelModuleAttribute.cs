namespace Tarnel;

/// <summary>Names the registration table (<see cref="ITarnelModule"/>) of the assembly that carries it.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class TarnelModuleAttribute : Attribute
{
    public TarnelModuleAttribute(Type table) { Table = table; }

    public Type Table { get; }
}
