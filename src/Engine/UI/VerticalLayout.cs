namespace Engine.UI;

/// <summary>A column: children top to bottom.</summary>
public sealed class VerticalLayout : StackLayout
{
    public override bool Horizontal => false;
}
