namespace Game.Gameplay;

/// <summary>A level: its time limit and its ordered blocks.</summary>
[Serializable]
public class LevelInfo
{
    public int levelID;
    /// <summary>Time limit in seconds.</summary>
    public int time;
    /// <summary>Sum of the blocks' scores, filled when the level is loaded.</summary>
    public int score;
    public List<BlockInfo> listBlock = new();

    public LevelInfo() { }

    public LevelInfo(int levelID) { this.levelID = levelID; }
}
