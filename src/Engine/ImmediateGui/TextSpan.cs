using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>A laid-out piece of text: its top-left corner relative to the block, and its look.</summary>
public readonly record struct TextSpan(float X, float Y, float Width, string Text, Color Color, float FontSize, bool Bold, int Line);
