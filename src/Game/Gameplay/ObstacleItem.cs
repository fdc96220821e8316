using Tarnel;

namespace Game.Gameplay;

/// <summary>Marks an obstacle object.</summary>
public sealed class ObstacleItem : TarnelComponent
{
}
