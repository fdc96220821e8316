namespace Engine.UI;

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (right edge when the origin is 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (top edge when the origin is 1).</summary>
    Vertical,
}
