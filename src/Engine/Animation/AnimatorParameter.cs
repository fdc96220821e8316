namespace Engine.Animation;

/// <summary>A parameter of an <see cref="AnimatorController"/> and its start value.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
