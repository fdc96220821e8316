using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>
/// One backend-neutral drawing step in canvas pixels, limited to <see cref="Clip"/>. <see cref="Font"/> names a
/// font file for texts (null: the GUI's font); <see cref="Rotation"/> turns images, in degrees clockwise about the
/// rectangle's centre; <see cref="Source"/> is the part of an image drawn, as fractions of its size from the top-left
/// (empty: the whole image).
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind, Rect Rect, Color Color, Rect Clip,
    float Radius = 0, float Thickness = 0, string? Text = null, float FontSize = 0, bool Bold = false, object? Image = null,
    string? Font = null, float Rotation = 0, Rect Source = default);
