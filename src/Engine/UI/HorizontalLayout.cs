namespace Engine.UI;

/// <summary>A row: children left to right.</summary>
public sealed class HorizontalLayout : StackLayout
{
    public override bool Horizontal => true;
}
