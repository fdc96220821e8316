namespace Tarnel;

/// <summary>A module's registration table: its classes in declaration order.</summary>
public interface ITarnelModule
{
    IReadOnlyList<Type> Classes { get; }
}
