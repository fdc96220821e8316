namespace Game.Gameplay;

/// <summary>The hand's animation state.</summary>
public enum ANIM_STATE
{
    NORMAL = 0,
    SHOOT = 1,
}
