namespace Engine.UI;

/// <summary>Weight and slant of a label's text.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
