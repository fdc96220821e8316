namespace Game.Gameplay;

/// <summary>A fixed net.</summary>
public sealed class Gimmick1Norrmal : GimmickBase
{
}
