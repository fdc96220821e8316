/*
 * Checks the blocks, times and scores that MapConfig gives for a level number. Blocks are turned
 * into short text signatures, so that a whole level can be compared with one line of a table.
 * Levels 1 to 10 are held against fixed signatures, while numbers outside that range are held
 * against the same random draw repeated by hand. GetLevelInfo takes the level from StorageUserInfo
 * and random picks from EngineRandom, so both must be set before it is called.
 */
using System.Text;
using Engine;
using Game.Builders;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

[Collection("Engine")]
public sealed class MapConfigTests : GameplayTestBase
{
    /// <summary>Blocks separated by '|', gimmicks by ',': type letter, location digits, ":" detail when set.</summary>
    private static string Signature(BlockInfo b)
    {
        var s = new StringBuilder();
        foreach (var g in b.listGimmick)
        {
            if (s.Length > 0) s.Append(',');
            // Every type but the first four ends up as 'O', so a newly added gimmick type would
            // read as an obstacle until it gets a letter of its own.
            s.Append(g.gimmick switch
            {
                GIMMICK_TYPE.GM_1_NORMAL => 'N',
                GIMMICK_TYPE.GM_2_MOVE_HOR => 'H',
                GIMMICK_TYPE.GM_3_MOVE_VER => 'V',
                GIMMICK_TYPE.GM_4_ROPE => 'R',
                _ => 'O',
            });
            // Cuts the four characters "LCT_" off the enum name, so LCT_22 becomes "22". This
            // depends on the names keeping a prefix of that length.
            s.Append(g.location.ToString()[4..]);
            if (g.detailConfig.Length > 0) s.Append(':').Append(g.detailConfig);
        }
        return s.ToString();
    }

    /// <summary>
    /// Puts the block signatures in playing order. An empty block leaves an empty piece between the
    /// bars, so it still shows up in a comparison.
    /// </summary>
    private static string Signature(LevelInfo l) => string.Join("|", l.listBlock.Select(Signature));

    [Theory]
    [InlineData(1, 45, "N22")]
    [InlineData(2, 60, "N21,N22,N23")]
    [InlineData(3, 60, "R22|N22")]
    [InlineData(4, 60, "V22:[1,7]|R21")]
    [InlineData(5, 60, "R21,N23|N21,N22,N23")]
    [InlineData(6, 60, "O23|R33")]
    [InlineData(7, 60, "V22:[1,7]|N22|N12,N32")]
    [InlineData(8, 60, "V22:[1,7]|R22:4|R21,N23")]
    [InlineData(9, 60, "R21|R21,N22")]
    [InlineData(10, 60, "O22,N23|V12:[0,3],V32:[8,5]|H22:[5,3]")]
    public void Built_in_levels_follow_the_table(int level, int time, string blocks)
    {
        StorageUserInfo.Instance.Level.Value = level;
        var info = MapConfig.Instance.GetLevelInfo();
        Assert.Equal(level, info.levelID);
        Assert.Equal(time, info.time);
        Assert.Equal(blocks, Signature(info));
        for (int i = 0; i < info.listBlock.Count; i++)
        {
            var b = info.listBlock[i];
            // A block is worth 1 point, except in level 2, where its one block with three nets is
            // worth 2.
            Assert.Equal((level, i, level == 2 ? 2 : 1), (b.levelID, b.blockID, b.score));
            Assert.All(b.listGimmick, g => Assert.Equal((level, i), (g.levelID, g.blockID)));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(11, 2)]
    [InlineData(-3, 3)]
    public void Other_levels_draw_three_different_patterns(int level, int seed)
    {
        // the same draw by hand: three picks from the twenty pattern numbers, each removed once picked
        EngineRandom.InitState(seed);
        var pool = Enumerable.Range(0, 20).ToList();
        var expected = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The draw gives a position in the shrinking pool, not a pattern number. If position 1
            // came up twice, the first pick would be pattern 1 and the second pattern 2, because 1
            // had been removed by then. That is why no pattern can repeat.
            int index = EngineRandom.Range(0, pool.Count);
            expected.Add(Signature(MapConfig.Instance.GetBlockInfoRandom(level, i, pool[index])));
            pool.RemoveAt(index);
        }
        Assert.Equal(3, expected.Count);

        StorageUserInfo.Instance.Level.Value = level;
        // The draw by hand has moved the generator on, so it is seeded again to let GetLevelInfo
        // start from the same state. One draw more or less in the catalogue would shift the later
        // picks and fail the comparison.
        EngineRandom.InitState(seed);
        var info = MapConfig.Instance.GetLevelInfo();
        Assert.Equal(60, info.time);
        Assert.Equal(expected, info.listBlock.Select(Signature));
        Assert.Equal([0, 1, 2], info.listBlock.Select(b => b.blockID));
        Assert.All(info.listBlock, b => Assert.Equal((level, 1), (b.levelID, b.score)));
    }

    /// <summary>
    /// The table runs from 0 to 19, so 20 and -1 lie just outside it at either end. The block must
    /// still carry its level, its number and a score of 1; it merely has no gimmicks.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(-1)]
    public void Patterns_outside_the_table_give_an_empty_block(int pattern)
    {
        var b = MapConfig.Instance.GetBlockInfoRandom(12, 1, pattern);
        Assert.Empty(b.listGimmick);
        Assert.Equal((12, 1, 1), (b.levelID, b.blockID, b.score));
    }

    [Fact]
    public void Detail_texts()
    {
        Assert.Equal("[8,5]", MapConfig.Instance.TargetMove(8, 5));
        // The overload for locations must give the same kind of text as the one for numbers:
        // LCT_21 becomes 1 and LCT_23 becomes 7, the pair that the table shows for V22.
        Assert.Equal("[1,7]", MapConfig.Instance.TargetMove(LOCATION_TYPE.LCT_21, LOCATION_TYPE.LCT_23));
        Assert.Equal("4", MapConfig.Instance.RopeManyGoal(4));
        Assert.Equal("4", MapConfig.Instance.RopeManyGoal(ROPE_MANY_GOAL.ROPE2_13));
    }

    [Fact]
    public void The_catalogue_comes_from_its_template_and_survives_a_scene_load()
    {
        var host = new HeadlessHost().Start(GameplayScene.Name);
        var config = MapConfig.Instance;
        Assert.Equal("[Singleton]MapConfig", config.SceneObject.Name);
        SceneManager.LoadScene(GameplayScene.Name);
        host.RunFrames(1);
        // The same object must come back after the load; a catalogue created anew by the second
        // scene would fail here.
        Assert.Same(config, MapConfig.Instance);
    }
}
