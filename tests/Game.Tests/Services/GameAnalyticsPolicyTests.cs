/*
 * Checks which events the game's tracking policy sends for level, block, stage and ad actions.
 * AnalyticController calls go out through ModuleHandler.Analytic to two listeners: an adapter that
 * keeps the default conversions and records plain named events, and the Game Analytics adapter,
 * whose fake records progression calls. Comparing both lists shows that one policy call gives each
 * service its own form, in the same order. The level in the expected texts comes from the stored
 * user data, which the tests set beforehand.
 */
using Engine;
using Game.Gameplay;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class GameAnalyticsPolicyTests : IDisposable
{
    private readonly ServiceTestContext _ctx = new();
    private readonly DefaultFormAnalytic _analytic = new();
    private readonly FakeGameAnalyticsSdk _ga = new();

    public GameAnalyticsPolicyTests()
    {
        // The recording adapter never reports that it is ready, yet it receives events as soon as
        // it is registered.
        ModuleHandler.Analytic.Register(_analytic);
        ModuleHandler.Analytic.Register(new SupersonicAnalytics(_ga));
        // Gives the Stage=5, Level=5 and Level5 seen in the expected texts; a test that needs
        // another level overwrites it.
        StorageUserInfo.Instance.Level.Value = 5;
    }

    public void Dispose() => _ctx.Dispose();

    [Fact]
    public void A_level_played_through_sends_the_progress_events_of_its_blocks_and_the_level()
    {
        var policy = AnalyticController.Instance;
        policy.TrackingLevelStart();
        policy.TrackingBlockStart(1);
        policy.TrackingBlockCompleted(1);
        policy.TrackingBlockStart(2);
        policy.TrackingBlockCompleted(2);
        policy.TrackingLevelCompleted();

        Assert.Equal(new[]
        {
            "Level_Start {Stage=5,Level=5}",
            "Start_Level_Block {Stage=5,Level=5,Block=1}",
            "Completed_Level_Block {Stage=5,Level=5,Block=1}",
            "Start_Level_Block {Stage=5,Level=5,Block=2}",
            "Completed_Level_Block {Stage=5,Level=5,Block=2}",
            "Level_Completed {Stage=5,Level=5}",
        }, _analytic.Events);
        // Skip(1) leaves out the Initialize call recorded on registration. Level events fill the
        // first slot, and block events add the block in the second.
        Assert.Equal(new[]
        {
            "Progression:Start:Level5/-/-",
            "Progression:Start:Level5/Block1/-",
            "Progression:Complete:Level5/Block1/-",
            "Progression:Start:Level5/Block2/-",
            "Progression:Complete:Level5/Block2/-",
            "Progression:Complete:Level5/-/-",
        }, _ga.Calls.Skip(1));
    }

    [Fact]
    public void Game_over_sends_the_block_failure_then_the_level_failure()
    {
        // One call produces two failures, block first and level second, in both services.
        AnalyticController.Instance.TrackingLevelFail(3);
        Assert.Equal(new[] { "Fail_Level_Block {Stage=5,Level=5,Block=3}", "Level_Fail {Stage=5,Level=5}" }, _analytic.Events);
        Assert.Equal(new[] { "Progression:Fail:Level5/Block3/-", "Progression:Fail:Level5/-/-" }, _ga.Calls.Skip(1));
    }

    [Theory]
    [InlineData("fail", true, "Stage_Fail_Special {level=6}")]
    [InlineData("fail", false, "Stage_Fail {level=7}")]
    [InlineData("retry", true, "Stage_Retry_Special {level=6}")]
    [InlineData("retry", false, "Stage_Retry {level=7}")]
    [InlineData("double", true, "Double_Reward_Special {level=6,Value=40}")]
    [InlineData("double", false, "Double_Reward {level=6,Value=40}")]
    [InlineData("skip", false, "Stage_Skip {level=7,Value=menu}")]
    [InlineData("life", false, "Stage_Add_Life {level=7}")]
    [InlineData("confirm", true, "Stage_Special_Confirm {Value=True,level=7}")]
    public void Stage_events_carry_the_stored_level(string op, bool special, string expected)
    {
        // Replaces the 5 from the constructor. The expected level is either 7 or one less: the
        // special fail and retry and both double-reward events carry 6, the others 7.
        StorageUserInfo.Instance.Level.Value = 7;
        var p = AnalyticController.Instance;
        switch (op)
        {
            case "fail": p.TrackingStageFail(special); break;
            case "retry": p.TrackingStageRetry(special); break;
            case "double": p.TrackingStageDoubleReward(special, 40); break;
            case "skip": p.TrackingStageSkip("menu"); break;
            case "life": p.TrackingStageAddLife(); break;
            case "confirm": p.TrackingStageSpecialConfirm(special); break;
        }
        // Assert.Single also fails when an operation sends a second event.
        Assert.Equal(expected, Assert.Single(_analytic.Events));
    }

    [Fact]
    public void Named_events_carry_their_values()
    {
        var p = AnalyticController.Instance;
        // Sends two events: Ads_Bonus with the first number, then a name built from it,
        // Ads_Bonus_Cycle_3, with the second number.
        p.TrackingAdBonus(3, 2);
        p.TrackingLoginBonusEvent(4);
        p.TrackingUnlockItemEvent(8);
        p.TrackingUseItemEvent(9);
        p.TrackingAdsOpenChest();
        p.TrackingAdsOpenSurpriseBox();
        p.TrackingAdsOpenClearBonus();
        p.TrackingAdsSkinUnlock(12);
        // Adds no entry to the expected list: its nine events all come from the eight calls above.
        p.TrackingStageCompleted(true);
        Assert.Equal(new[]
        {
            "Ads_Bonus 3", "Ads_Bonus_Cycle_3 2", "Login_Bonus 4", "Unlock_Item 8", "Use_Item 9",
            "More_Key", "Open_SurpriseBox", "Open_ClearBonus", "Unlock_Item_By_Reward 12",
        }, _analytic.Events);
    }
}
