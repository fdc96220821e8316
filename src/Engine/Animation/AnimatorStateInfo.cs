namespace Engine.Animation;

/// <summary>What an animator plays: the state, its clip's length and the normalized time (integer part = passes done).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
