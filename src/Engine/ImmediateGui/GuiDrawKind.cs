namespace Engine.ImmediateGui;

public enum GuiDrawKind
{
    /// <summary>A filled rectangle, with rounded corners when the radius is positive.</summary>
    FillRect,
    /// <summary>An outline of the given thickness inside the rectangle, rounded when the radius is positive.</summary>
    Outline,
    /// <summary>One line of text whose top-left corner is the rectangle's position.</summary>
    Text,
    /// <summary>An image stretched over the rectangle, tinted by the colour; the image is a backend object.</summary>
    Image,
}
