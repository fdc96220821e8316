using Tarnel;

namespace Game.Gameplay;

/// <summary>Marks a goal: the collider that aiming rays test.</summary>
public sealed class GoalController : TarnelComponent
{
}
