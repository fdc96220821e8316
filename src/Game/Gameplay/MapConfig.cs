/*
 * Produces the level records that MapManager plays through. GetLevelInfo picks the time limit,
 * then either FillBuiltIn writes a fixed list of blocks or three patterns are drawn through
 * GetBlockInfoRandom. Both routes describe nets with the small placement helpers and end in Add,
 * which turns each placement into a GimmickInfo. The helpers also write the detail strings that
 * GimmickMover and Gimmick4Rope parse later, so writer and reader must change together.
 */
using System.Globalization;
using Engine;
using Tarnel;
using static Game.Gameplay.GIMMICK_TYPE;
using static Game.Gameplay.LOCATION_TYPE;

namespace Game.Gameplay;

/// <summary>
/// The level catalogue: levels 1 to 10 are built in, every other level number is three different blocks drawn
/// from twenty patterns. Created from the "MapConfig" template and kept across scene loads; holds no state.
/// </summary>
[Resource(TemplateName)]
public sealed class MapConfig : Singleton<MapConfig>
{
    public const string TemplateName = "MapConfig";

    /// <summary>Number of generator patterns (values 0 to 19).</summary>
    public const int PatternCount = 20;

    /// <summary>The stored template: one object carrying the catalogue.</summary>
    public static SceneObject BuildTemplate()
    {
        var obj = new SceneObject(TemplateName);
        obj.AddComponent<MapConfig>();
        return obj;
    }

    /// <summary>A new record of the player's current level.</summary>
    public LevelInfo GetLevelInfo() => GetLevelInfo(StorageUserInfo.Instance.Level.Value);

    /// <summary>A new record of <paramref name="level"/>; a generated level is drawn anew on each call.</summary>
    public LevelInfo GetLevelInfo(int level)
    {
        // The record is new on each call and its score stays 0 here; MapManager.LoadMap adds up
        // the block scores, which would count twice on a shared record.
        var info = new LevelInfo(level);
        if (level is >= 1 and <= 10)
        {
            info.time = level == 1 ? 45 : 60;
            FillBuiltIn(info);
            return info;
        }
        // Reached for every number outside 1 to 10, zero and negatives included.
        info.time = 60;
        var pool = new List<int>(PatternCount);
        for (int i = 0; i < PatternCount; i++) pool.Add(i);
        for (int blockID = 0; blockID < 3; blockID++)
        {
            // Draws without replacement: the upper bound is exclusive and shrinks with the pool,
            // from 20 to 19 to 18, and the chosen entry is removed so that no pattern number comes
            // up twice in a level.
            int index = EngineRandom.Range(0, pool.Count);
            info.listBlock.Add(GetBlockInfoRandom(level, blockID, pool[index]));
            pool.RemoveAt(index);
        }
        return info;
    }

    /// <summary>A block of score 1 holding pattern <paramref name="randomValue"/>; any value outside 0..19 gives an empty block.</summary>
    public BlockInfo GetBlockInfoRandom(int level, int blockID, int randomValue)
    {
        var b = new BlockInfo(level, blockID, 1);
        // Several numbers share one layout, which makes that layout likelier: the single vertical
        // mover has 3, 9 and 12, so 3 of the 20 numbers. Different numbers can therefore still
        // give two blocks that look alike, for example 0 and 6.
        switch (randomValue)
        {
            case 0 or 6: Add(b, NORMAL(LCT_21), NORMAL(LCT_22), NORMAL(LCT_23)); break;
            case 1: Add(b, ROPE(LCT_22)); break;
            case 2 or 10: Add(b, NORMAL(LCT_22)); break;
            case 3 or 9 or 12: Add(b, MOVE_VER(LCT_22, LCT_21, LCT_23)); break;
            case 4 or 15: Add(b, ROPE(LCT_21)); break;
            case 5 or 14: Add(b, ROPE(LCT_21), NORMAL(LCT_23)); break;
            case 7: Add(b, OBSTACLE(LCT_23)); break;
            case 8: Add(b, ROPE(LCT_33)); break;
            case 11: Add(b, NORMAL(LCT_12), NORMAL(LCT_32)); break;
            case 13: Add(b, ROPE(LCT_22, ROPE_MANY_GOAL.ROPE2_13)); break;
            case 16: Add(b, ROPE(LCT_21), NORMAL(LCT_22)); break;
            case 17: Add(b, OBSTACLE(LCT_22), NORMAL(LCT_23)); break;
            // The left net shuttles between rows 1 and 2 while the right one uses rows 2 and 3.
            // Both are placed in row 2 and head for the outer row first, because a mover starts
            // with the first target of its pair.
            case 18: Add(b, MOVE_VER(LCT_12, LCT_11, LCT_12), MOVE_VER(LCT_32, LCT_33, LCT_32)); break;
            case 19: Add(b, MOVE_HOR(LCT_22, LCT_32, LCT_12)); break;
        }
        return b;
    }

    /// <summary>The detail of a mover: "[start,end]".</summary>
    public string TargetMove(LOCATION_TYPE start, LOCATION_TYPE end) => TargetMove((int)start, (int)end);

    /// <summary>
    /// The text has to stay a JSON array of two integers, since GimmickMover deserializes it as
    /// int[]. TargetMove(LCT_21, LCT_23) gives "[1,7]".
    /// </summary>
    public string TargetMove(int start, int end) => string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", start, end);

    /// <summary>The detail of a multi-net rope: the layout's number.</summary>
    public string RopeManyGoal(ROPE_MANY_GOAL type) => RopeManyGoal((int)type);

    /// <summary>
    /// Takes the layout as an int because formatting the enum itself would print its name, which
    /// Gimmick4Rope could not parse as a number.
    /// </summary>
    public string RopeManyGoal(int type) => string.Format(CultureInfo.InvariantCulture, "{0}", type);

    /// <summary>True with probability one half.</summary>
    public bool IsRandomTrue() => EngineRandom.Range(0, 2) == 0;

    /// <summary>A uniform integer in [min, max).</summary>
    public int Random(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>
    /// Adds the fixed blocks in playing order, since the position in listBlock decides when a block
    /// appears. A level without a case here would be left with no blocks, so the cases must cover
    /// the range that GetLevelInfo treats as built in.
    /// </summary>
    private void FillBuiltIn(LevelInfo info)
    {
        switch (info.levelID)
        {
            case 1:
                Block(info, 1, NORMAL(LCT_22));
                break;
            case 2:
                // The only built-in block worth 2; the others are worth 1.
                Block(info, 2, NORMAL(LCT_21), NORMAL(LCT_22), NORMAL(LCT_23));
                break;
            case 3:
                Block(info, 1, ROPE(LCT_22));
                Block(info, 1, NORMAL(LCT_22));
                break;
            case 4:
                Block(info, 1, MOVE_VER(LCT_22, LCT_21, LCT_23));
                Block(info, 1, ROPE(LCT_21));
                break;
            case 5:
                Block(info, 1, ROPE(LCT_21), NORMAL(LCT_23));
                Block(info, 1, NORMAL(LCT_21), NORMAL(LCT_22), NORMAL(LCT_23));
                break;
            case 6:
                Block(info, 1, OBSTACLE(LCT_23));
                Block(info, 1, ROPE(LCT_33));
                break;
            case 7:
                Block(info, 1, MOVE_VER(LCT_22, LCT_21, LCT_23));
                Block(info, 1, NORMAL(LCT_22));
                Block(info, 1, NORMAL(LCT_12), NORMAL(LCT_32));
                break;
            case 8:
                Block(info, 1, MOVE_VER(LCT_22, LCT_21, LCT_23));
                Block(info, 1, ROPE(LCT_22, ROPE_MANY_GOAL.ROPE2_13));
                Block(info, 1, ROPE(LCT_21), NORMAL(LCT_23));
                break;
            case 9:
                Block(info, 1, ROPE(LCT_21));
                Block(info, 1, ROPE(LCT_21), NORMAL(LCT_22));
                break;
            case 10:
                Block(info, 1, OBSTACLE(LCT_22), NORMAL(LCT_23));
                Block(info, 1, MOVE_VER(LCT_12, LCT_11, LCT_12), MOVE_VER(LCT_32, LCT_33, LCT_32));
                Block(info, 1, MOVE_HOR(LCT_22, LCT_32, LCT_12));
                break;
        }
    }

    /// <summary>
    /// A net before it belongs to a block; Add supplies the level and block numbers.
    /// </summary>
    private readonly record struct Placement(GIMMICK_TYPE Type, LOCATION_TYPE Location, string Detail);

    private static Placement NORMAL(LOCATION_TYPE at) => new(GM_1_NORMAL, at, "");
    private static Placement OBSTACLE(LOCATION_TYPE at) => new(GM_5_OBSTACLE, at, "");
    /// <summary>
    /// The empty detail makes Gimmick4Rope choose its template by location; the overload with a
    /// layout makes it use the layout number instead.
    /// </summary>
    private static Placement ROPE(LOCATION_TYPE at) => new(GM_4_ROPE, at, "");
    private Placement ROPE(LOCATION_TYPE at, ROPE_MANY_GOAL layout) => new(GM_4_ROPE, at, RopeManyGoal(layout));
    private Placement MOVE_VER(LOCATION_TYPE at, LOCATION_TYPE start, LOCATION_TYPE end) => new(GM_3_MOVE_VER, at, TargetMove(start, end));
    private Placement MOVE_HOR(LOCATION_TYPE at, LOCATION_TYPE start, LOCATION_TYPE end) => new(GM_2_MOVE_HOR, at, TargetMove(start, end));

    private static void Block(LevelInfo info, int score, params Placement[] gimmicks)
    {
        // The number of blocks already in the list becomes the new block's ID, so IDs run from 0
        // in the order of the calls, as in generated levels. The block must be created before it
        // is added to the list.
        var b = new BlockInfo(info.levelID, info.listBlock.Count, score);
        Add(b, gimmicks);
        info.listBlock.Add(b);
    }

    private static void Add(BlockInfo b, params Placement[] gimmicks)
    {
        // Level and block numbers are copied from the block, so the block needs its final IDs
        // before this runs.
        foreach (var g in gimmicks) b.listGimmick.Add(new GimmickInfo(b.levelID, b.blockID, g.Type, g.Location, g.Detail));
    }
}
