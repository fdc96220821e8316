namespace Game.Gameplay;

/// <summary>One placement of a block: a gimmick type at a grid location, with its parameters.</summary>
[Serializable]
public class GimmickInfo
{
    public int levelID;
    public int blockID;
    public GIMMICK_TYPE gimmick;
    public LOCATION_TYPE location;
    /// <summary>"[a,b]" of two locations for movers, "n" of a multi-net rope layout, else empty.</summary>
    public string detailConfig = "";

    public GimmickInfo() { }

    public GimmickInfo(int levelID, int blockID, GIMMICK_TYPE gimmick, LOCATION_TYPE location, string detailConfig)
    {
        this.levelID = levelID;
        this.blockID = blockID;
        this.gimmick = gimmick;
        this.location = location;
        this.detailConfig = detailConfig ?? "";
    }
}
