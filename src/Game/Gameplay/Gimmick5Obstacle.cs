namespace Game.Gameplay;

/// <summary>A net guarded by an obstacle.</summary>
public sealed class Gimmick5Obstacle : GimmickBase
{
}
