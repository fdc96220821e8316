using Tarnel;

namespace Game;

/// <summary>Marks an obstacle object.</summary>
public sealed class ObstacleItem : TarnelComponent
{
}
