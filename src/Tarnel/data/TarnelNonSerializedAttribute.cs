namespace Tarnel;

/// <summary>Keeps a field out of <see cref="ExtensionsTarnel.ToFields"/> and the JSON mapping.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TarnelNonSerializedAttribute : Attribute
{
}
