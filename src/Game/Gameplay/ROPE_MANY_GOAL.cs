namespace Game.Gameplay;

/// <summary>Index of a multi-net rope layout.</summary>
public enum ROPE_MANY_GOAL
{
    ROPE1_12 = 0,
    ROPE1_13 = 1,
    ROPE1_23 = 2,
    ROPE2_12 = 3,
    ROPE2_13 = 4,
    ROPE2_23 = 5,
}
