namespace Game.Gameplay;

/// <summary>The state of a level in the gameplay scene.</summary>
public enum GAME_STATE
{
    PREPARING = 0,
    PLAYING = 1,
    DUNKING = 2,
    PAUSING = 3,
    FINISHING = 4,
}
