namespace Tarnel;

/// <summary>Base of the field attributes that an editor reads; at run time they only carry their arguments.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public abstract class PropertyAttribute : Attribute
{
}
