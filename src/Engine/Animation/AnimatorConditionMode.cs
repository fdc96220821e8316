namespace Engine.Animation;

/// <summary>The test of a transition condition: If and IfNot for bools and triggers, the comparisons for numbers.</summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
