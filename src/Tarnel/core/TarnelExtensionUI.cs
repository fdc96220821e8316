using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>UI hit tests and anchoring helpers.</summary>
public static class TarnelExtensionUI
{
    /// <summary>Whether a UI element that takes the pointer is under the touch.</summary>
    public static bool IsPointerOverUIObject(this Touch touch) => Canvas.Raycast(touch.Position) != null;

    /// <summary>Anchors at the corners, centred pivot, no offsets and no size change.</summary>
    public static LayoutRect SetAnchorStretch(this LayoutRect rect)
    {
        rect.SetStretch();
        return rect;
    }

    /// <summary>Anchors and pivot at the centre with the given size.</summary>
    public static LayoutRect SetAnchorCenter(this LayoutRect rect, Vector2 size)
    {
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        return rect;
    }
}
