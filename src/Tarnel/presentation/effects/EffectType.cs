namespace Tarnel;

/// <summary>What an <see cref="EffectAction"/> does to its target.</summary>
public enum EffectType
{
    Move = 0,
    Scale = 1,
    Rotate = 2,
    Shake = 3,
    Alpha = 4,
}
