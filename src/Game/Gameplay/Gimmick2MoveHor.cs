namespace Game.Gameplay;

/// <summary>A net moving back and forth between two columns of one row.</summary>
public sealed class Gimmick2MoveHor : GimmickMover
{
}
