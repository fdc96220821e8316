namespace Engine.Rendering;

/// <summary>How the lines of a 3D text line up with each other.</summary>
public enum TextMeshAlignment
{
    Left,
    Center,
    Right,
}
