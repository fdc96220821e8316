namespace Engine.UI;

/// <summary>Clips the element's children (and its own graphic) to its rectangle: the viewport of a scroll view.</summary>
public sealed class RectMask : UiBehaviour
{
    private protected override void Attach(LayoutRect rect) => rect._mask = this;

    private protected override void Detach(LayoutRect rect)
    {
        if (rect._mask == this) rect._mask = null;
    }
}
