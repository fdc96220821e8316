using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>A piece of text with one colour, size and weight, as produced by the rich-text parser.</summary>
public readonly record struct TextRun(string Text, Color Color, float FontSize, bool Bold);
