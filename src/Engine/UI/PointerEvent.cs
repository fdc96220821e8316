using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is, where it went down, what it pressed and drags.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>The element first hit when the pointer went down (or is over now, for enter and exit).</summary>
    public SceneObject? RaycastTarget { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel steps for scroll events (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The click that ends this press may still be delivered.</summary>
    public bool EligibleForClick { get; set; }
}
