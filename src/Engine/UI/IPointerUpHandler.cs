namespace Engine.UI;

/// <summary>The pointer that went down on the element was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
