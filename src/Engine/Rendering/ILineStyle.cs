namespace Engine.Rendering;

/// <summary>Optional on an <see cref="ILineDrawable"/>: the width of its lines in canvas pixels.</summary>
public interface ILineStyle
{
    public const float DefaultWidth = 3f;

    float LineWidth { get; }
}
