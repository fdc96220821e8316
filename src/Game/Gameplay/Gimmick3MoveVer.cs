namespace Game.Gameplay;

/// <summary>A net moving back and forth between two rows of one column.</summary>
public sealed class Gimmick3MoveVer : GimmickMover
{
}
