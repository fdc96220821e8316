namespace Tarnel;

/// <summary>An integer field edited as a set of flags of the enumeration <see cref="propType"/>.</summary>
public sealed class BitMaskAttribute : PropertyAttribute
{
    public Type propType;

    public BitMaskAttribute(Type aType) => propType = aType;
}
