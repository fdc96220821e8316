namespace Engine.Rendering;

/// <summary>
/// One line of a laid-out 3D text: the characters <see cref="Start"/> to <see cref="Start"/> + <see cref="Length"/>
/// of the text (no line break), where its pen starts and how wide it is. Positions are in layout units (the font
/// size the layout was given is one line high) from the text's anchor point, x to the right and y down to the
/// line's top.
/// </summary>
public readonly record struct TextMeshLine(int Start, int Length, float X, float Y, float Width);
