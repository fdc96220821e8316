namespace Engine.Rendering;

/// <summary>Which point of a 3D text's block sits at its transform's origin.</summary>
public enum TextMeshAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
