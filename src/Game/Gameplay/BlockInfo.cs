namespace Game.Gameplay;

/// <summary>One block of a level: the nets placed on the grid at the same time.</summary>
[Serializable]
public class BlockInfo
{
    public int levelID;
    /// <summary>0-based position in the level.</summary>
    public int blockID;
    /// <summary>The block's weight.</summary>
    public int score;
    public List<GimmickInfo> listGimmick = new();

    public BlockInfo() { }

    public BlockInfo(int levelID, int blockID, int score)
    {
        this.levelID = levelID;
        this.blockID = blockID;
        this.score = score;
    }
}
