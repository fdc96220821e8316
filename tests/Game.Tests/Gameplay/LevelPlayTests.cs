/*
 * Plays levels headlessly from start to finish. A GameplayDriver builds the scene for a level,
 * StartPlay takes it from PREPARING to PLAYING, and flicks worked out by FlickPlanner go in as
 * pointer swipes while the host runs frames. The outcome is read from shared state: the Block,
 * ScoreController, MapManager and GamePlayUIController instances and the counters in
 * GameplaySound.Played. Because that state is static, the class belongs to the "Engine"
 * collection, whose tests xUnit does not run in parallel with one another, and a test reads an
 * Instance once its driver exists.
 */
using System.Numerics;
using Engine;
using Game.Builders;
using Game.Gameplay;
using Game.Shell;

namespace Game.Tests.Gameplay;

/// <summary>Whole levels played through the pointer input, and the block flow they go through.</summary>
[Collection("Engine")]
public sealed class LevelPlayTests : GameplayTestBase
{
    /// <summary>
    /// Level 1 has one block with one net, so a single cleared net must move the score from 0 / 1
    /// to 1 / 1, play the Clear cue once and ask for completion once. The clock and score texts are
    /// checked before StartPlay because they have to be filled in while the level is still
    /// PREPARING.
    /// </summary>
    [Fact]
    public void Level_1_is_played_to_completion_with_flicks()
    {
        var d = new GameplayDriver(1);
        var score = ScoreController.Instance!;
        Assert.Equal("00:45", score.timeText!.Text);
        Assert.Equal("0 / 1", score.scoreText!.Text);
        Assert.Equal(GAME_STATE.PREPARING, d.Manager.gameState);

        d.StartPlay();
        Assert.True(d.PlayToCompletion(40), "level 1 was not completed");
        Assert.Equal(1, d.LevelCompletions);
        Assert.Equal(GAME_STATE.FINISHING, d.Manager.gameState);
        Assert.Equal("1 / 1", score.scoreText.Text);
        Assert.True(GamePlayUIController.Instance.Model.isLevelComplete.Value);
        Assert.Equal(1, GameplaySound.Played[(int)GameplaySound.Cue.Clear]);
    }

    [Fact]
    public void Level_10_is_played_to_completion_and_the_score_climbs_block_by_block()
    {
        var d = new GameplayDriver(10);
        var score = ScoreController.Instance!;
        var texts = new List<string>();
        var values = new List<float>();
        // Records changes rather than frames: a value is added when the list is empty or when it
        // differs from the last entry. The lists can then be compared with the exact sequence
        // expected, and a score that fell back or skipped a step would show up as an extra or
        // missing entry.
        d.OnFrame = () =>
        {
            if (texts.Count == 0 || texts[^1] != score.scoreText!.Text) texts.Add(score.scoreText!.Text);
            var v = GamePlayUIController.Instance.Model.levelValue.Value;
            if (values.Count == 0 || values[^1] != v) values.Add(v);
        };
        Assert.Equal("0 / 3", score.scoreText!.Text);

        d.StartPlay();
        Assert.True(d.PlayToCompletion(60), $"level 10 was not completed; score {score.score.Value}");
        Assert.Equal(1, d.LevelCompletions);
        Assert.Equal(["0 / 3", "1 / 3", "2 / 3", "3 / 3"], texts);
        Assert.Equal([0f, 1 / 3f, 2 / 3f, 1f], values, new FloatEq());
        // The score counts blocks but the Clear cue counts nets. Level 10 has blocks of two, two
        // and one nets, so three points go with five cues.
        Assert.Equal(5, GameplaySound.Played[(int)GameplaySound.Cue.Clear]);
    }

    /// <summary>
    /// Treats floats as equal when they differ by less than 0.001, since thirds have no exact
    /// binary form. The hash is the same for all values because two numbers that count as equal
    /// must not hash differently, and a tolerance gives no other simple way to keep that rule.
    /// </summary>
    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// Levels 1 and 10 have tests of their own. Levels 11, 0 and 25 are outside the built-in table
    /// and draw their blocks at random, so the seed decides which layout is played.
    /// </summary>
    [Theory]
    [InlineData(2, 0)] [InlineData(3, 0)] [InlineData(4, 0)] [InlineData(5, 0)] [InlineData(6, 0)]
    [InlineData(7, 0)] [InlineData(8, 0)] [InlineData(9, 0)] [InlineData(11, 5)] [InlineData(0, 9)] [InlineData(25, 21)]
    public void Every_level_can_be_completed_by_well_aimed_flicks(int level, int seed)
    {
        // Seeding comes before the driver, because building the driver already builds the level.
        // Seeding afterwards would leave the random layouts different from run to run.
        EngineRandom.InitState(seed);
        var d = new GameplayDriver(level);
        d.StartPlay();
        Assert.True(d.PlayToCompletion(55), $"level {level}: {ScoreController.Instance!.score.Value} of {ScoreController.Instance.totalBlock} blocks after {d.Throws} throws");
        // The Clear cue count stands for the nets cleared, so the limit is two throws per net on
        // average: a level with three nets may take six throws. This keeps the test from passing
        // on a long run of lucky shots.
        Assert.True(d.Throws <= 2 * GameplaySound.Played[(int)GameplaySound.Cue.Clear], $"level {level}: {d.Throws} throws for {GameplaySound.Played[(int)GameplaySound.Cue.Clear]} nets");
    }

    [Fact]
    public void Flicks_planned_past_the_obstacle_are_not_turned_back_by_its_bar()
    {
        // level 10 opens with the obstacle net above a fixed one; the fixed one is cleared first
        var d = new GameplayDriver(10);
        d.StartPlay();
        d.Host.RunFor(0.4f);
        var nets = FlickPlanner.Nets(Block.Instance);
        // Single fails unless the first block has exactly one net of this kind, so the test stops
        // here if level 10's opening block changes.
        var obstacle = nets.Single(n => n.Gimmick is Gimmick5Obstacle);
        var fixedNet = nets.Single(n => n.Gimmick is Gimmick1Norrmal);
        // The predicate does work as well as testing: when it finds the hand ready and a path to
        // the net, it swipes, then reports whether the net is cleared. Balls keep being thrown
        // this way until one goes through or the limit is reached.
        Assert.True(d.Host.RunUntil(() => { if (Ready(d) && d.Aim(fixedNet) is { } f) d.Swipe(f); return fixedNet.IsCleared; }, 600));

        // then, as the self-play does, a throw at the obstacle net 0.9 s after the last release, once the planner sees the way clear
        int throws = 0;
        for (; throws < 8 && !obstacle.IsCleared; throws++)
        {
            d.Host.RunFor(0.9f);
            // The wait can end in two ways: the previous ball drops through late, or the planner
            // finds a path. The net is therefore checked again before the swipe, since Aim need
            // not give a flick in the first case.
            Assert.True(d.Host.RunUntil(() => obstacle.IsCleared || (Ready(d) && d.Aim(obstacle) != null), 300));
            if (!obstacle.IsCleared) d.Swipe(d.Aim(obstacle)!.Value);
        }
        // Gives the last ball time to come down before the net is judged.
        d.Host.RunFor(1.5f);
        Assert.True(obstacle.IsCleared, $"the obstacle net was still open after {throws} throws");
    }

    /// <summary>
    /// The conditions for a release to become a throw: the game is PLAYING, the hand is back in its
    /// NORMAL animation and the shoot delay has run out. A swipe made earlier would be wasted.
    /// </summary>
    private static bool Ready(GameplayDriver d) =>
        d.Manager.gameState == GAME_STATE.PLAYING && d.Hand.animState == ANIM_STATE.NORMAL && d.Hand.shootDelay <= 0;

    [Fact]
    public void A_two_block_level_dunks_between_blocks_then_finishes_and_asks_for_completion_once()
    {
        var d = new GameplayDriver(3);
        int badges = 0;
        GamePlayUIController.Instance.Model.acShowBlockClearIcon += () => badges++;
        var overlay = UICamera.Instance!.blockClearEffect!;
        d.StartPlay();
        var first = Block.Instance!;
        Assert.Equal(0, first.blockInfo!.blockID);

        // Level 3's first block has a single net, so the first ball through it ends the block.
        // With another block to come, the state goes to DUNKING and not to FINISHING.
        Assert.True(d.Host.RunUntil(() => { Throw(d); return d.Manager.gameState == GAME_STATE.DUNKING; }, 1200));
        Assert.Equal(1, badges);
        Assert.True(overlay.ActiveSelf);
        Assert.Same(first, Block.Instance);
        // 1.65 s later the next block is built and play resumes
        d.Host.RunFor(1.6f);
        // The two runs bracket the switch at 1.65 s: after 1.6 s the game is still DUNKING, and
        // after 1.7 s the next block is in play.
        Assert.Equal(GAME_STATE.DUNKING, d.Manager.gameState);
        d.Host.RunFor(0.1f);
        Assert.Equal(GAME_STATE.PLAYING, d.Manager.gameState);
        Assert.NotSame(first, Block.Instance);
        Assert.Equal(1, Block.Instance!.blockInfo!.blockID);
        Assert.False(first.SceneObject.IsAlive, "the cleared block is gone 1.5 s after completion");
        d.Host.RunFor(1.5f);
        // By now 3.2 s have passed since the block was cleared (1.6 + 0.1 + 1.5), and the overlay
        // must have turned itself off.
        Assert.False(overlay.ActiveSelf);

        var last = Block.Instance;
        Assert.True(d.Host.RunUntil(() => { Throw(d); return d.Manager.gameState == GAME_STATE.FINISHING; }, 1200));
        // The state changes first and the completion request follows a moment later, so the count
        // is still 0 here and reaches 1 within the next 0.1 s.
        Assert.Equal(0, d.LevelCompletions);
        d.Host.RunFor(0.1f);
        Assert.Equal(1, d.LevelCompletions);
        // a second report of the last net changes nothing
        last.OnClearNet();
        d.Host.RunFor(0.5f);
        Assert.Equal(1, d.LevelCompletions);
        Assert.Equal(2, ScoreController.Instance!.score.Value);
        // The badge belongs to the pause between blocks. The last block goes straight to
        // FINISHING, so two cleared blocks give one badge.
        Assert.Equal(1, badges);
    }

    /// <summary>One well-aimed flick at the first open net when the hand is ready.</summary>
    private static void Throw(GameplayDriver d)
    {
        // Returning early makes the method fit to be called from a RunUntil predicate: while the
        // hand is busy it does nothing.
        if (d.Manager.gameState != GAME_STATE.PLAYING || d.Hand.animState != ANIM_STATE.NORMAL || d.Hand.shootDelay > 0) return;
        foreach (var n in FlickPlanner.Nets(Block.Instance))
        {
            // A net with no flick available at the moment, such as a moving or covered one, is
            // passed over for the next open net. If none can be reached, nothing is thrown and a
            // later call tries again.
            if (n.IsCleared || d.Aim(n) is not { } f) continue;
            d.Swipe(f);
            return;
        }
    }

    [Fact]
    public void Reloading_the_scene_starts_the_level_afresh()
    {
        var d = new GameplayDriver(1);
        d.StartPlay();
        Assert.True(d.PlayToCompletion(40));
        var oldBlock = Block.Instance;
        SceneManager.LoadScene(GameplayScene.Name);
        // The loaded scene needs frames to be set up before the instances are read again.
        d.Host.RunFrames(2);
        Assert.Equal(GAME_STATE.PREPARING, GameplayManager.Instance.gameState);
        Assert.Equal(0, MapManager.Instance.count);
        Assert.NotSame(oldBlock, Block.Instance);
        Assert.True(Block.Instance!.IsAlive);
        Assert.Equal("0 / 1", ScoreController.Instance!.scoreText!.Text);
        // One ball and one cloth are what a fresh level 1 holds. A larger count would mean entries
        // from the scene before the load had been carried over.
        Assert.Single(GameplayManager.Instance.listBalls);
        Assert.Single(MapManager.Instance.listClothes);

        d.StartPlay();
        Assert.True(d.PlayToCompletion(40), "the reloaded level could not be played");
        // The driver goes on counting across the reload, so one completion before it and one after
        // make two.
        Assert.Equal(2, d.LevelCompletions);
    }

    [Fact]
    public void Each_block_reports_its_start_and_completion()
    {
        var analytic = new RecordingAnalytic();
        // Registered before the driver is built, so that the Start of the first block cannot be
        // missed.
        Tarnel.ModuleHandler.Analytic.Register(analytic);
        var d = new GameplayDriver(3);
        d.StartPlay();
        Assert.True(d.PlayToCompletion(40));
        var blocks = analytic.Progress.Where(p => p.Level == "Block").ToList();
        // The order matters as well as the content: block 0 must be reported as completed before
        // block 1 starts. A missing index is turned into -1, which matches no expected entry.
        Assert.Equal([(Tarnel.ProgressionStatus.Start, 0), (Tarnel.ProgressionStatus.Completed, 0), (Tarnel.ProgressionStatus.Start, 1), (Tarnel.ProgressionStatus.Completed, 1)],
            blocks.Select(b => (b.Status, b.LevelIndex ?? -1)));
        Assert.All(blocks, b =>
        {
            Assert.Equal(("Level", 3), (b.World, b.WorldIndex ?? -1));
            Assert.Equal((null, null, null), (b.Phase, b.PhaseIndex, b.Score));
            Assert.Equal(new Dictionary<string, object> { ["Stage"] = 3, ["Level"] = 3, ["Block"] = b.LevelIndex!.Value }, b.Data);
        });
    }

    [Fact]
    public void The_timer_counts_down_only_while_playing_and_time_up_ends_the_game()
    {
        var d = new GameplayDriver(1);
        var score = ScoreController.Instance!;
        int overs = 0;
        GamePlayUIController.Instance.GameOver += () => overs++;
        d.Host.RunFor(3f);
        Assert.Equal("00:45", score.timeText!.Text);

        d.StartPlay();
        d.Host.RunFor(2.5f);
        // The clock stood still for the 3 s before StartPlay, so 2.5 s of play leave about 42.5 s,
        // shown as 00:42.
        Assert.Equal("00:42", score.timeText.Text);
        d.Manager.gameState = GAME_STATE.PAUSING;
        d.Host.RunFor(5f);
        Assert.Equal("00:42", score.timeText.Text);
        d.Manager.gameState = GAME_STATE.PLAYING;

        // About 42.5 s were left when the pause began, and the pause used up none of them, so 42.6
        // s of play just pass zero.
        d.Host.RunFor(42.6f);
        Assert.True(score.isTimeUp);
        Assert.Equal("00:00", score.timeText.Text);
        Assert.Equal(1, overs);
        Assert.Equal(1, GameplaySound.Played[(int)GameplaySound.Cue.Failed]);

        // no more throws once time is up
        var net = FlickPlanner.Nets(Block.Instance)[0];
        d.Swipe(d.Aim(net)!.Value);
        d.Host.RunFrames(3);
        Assert.Equal(ANIM_STATE.NORMAL, d.Hand.animState);
        d.Host.RunFor(2f);
        // Two more seconds at zero must not raise GameOver again.
        Assert.Equal(1, overs);
    }
}
