namespace Tarnel;

/// <summary>A field shown but not editable.</summary>
public sealed class ReadOnlyAttribute : PropertyAttribute
{
}
