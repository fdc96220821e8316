namespace Game.Audio;

/// <summary>The names of the game's sounds.</summary>
public enum SoundName
{
    DRIBBLE = 0,
    FAILED = 1,
    JUMP = 2,
    ITEM_GET = 3,
    CLEAR = 4,
    TRAMPOLINE = 5,
    MISS = 6,
}
