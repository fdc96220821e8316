using Tarnel;

namespace Game;

/// <summary>Marks a goal: the collider that aiming rays test.</summary>
public sealed class GoalController : TarnelComponent
{
}
