using System.Globalization;
using Tarnel;

namespace Game.Services;

/// <summary>
/// The game's analytics vocabulary: named bonus, item and stage events, and the progress events of levels and
/// blocks. L is the stored level (<see cref="StorageUserInfo.Level"/>) at the moment of the call.
/// </summary>
public sealed class AnalyticController : Singleton<AnalyticController>
{
    public const string LEVEL = "Level";
    public const string BLOCK = "Block";
    public const string STAGE = "Stage";

    private static int CurrentLevel => StorageUserInfo.Instance.Level.Value;

    private static AnalyticHandler Analytic => ModuleHandler.Analytic;

    private static OrderedDictionary<string, object> Map(params (string Key, object Value)[] entries)
    {
        var map = new OrderedDictionary<string, object>();
        foreach (var (k, v) in entries) map[k] = v;
        return map;
    }

    // ---- progress events ----

    /// <summary>The player pressed Start: Level_Start {"Stage": L, "Level": L}.</summary>
    public void TrackingLevelStart()
    {
        int l = CurrentLevel;
        Analytic.TrackEventProgress(ProgressionStatus.Start, level: LEVEL, levelIndex: l, data: Map((STAGE, l)));
    }

    /// <summary>A block starts: Start_Level_Block {"Stage": L, "Level": L, "Block": B}.</summary>
    public void TrackingBlockStart(int blockID) => TrackBlock(ProgressionStatus.Start, blockID);

    /// <summary>A block is completed (not sent while the game is already finishing): Completed_Level_Block.</summary>
    public void TrackingBlockCompleted(int blockID) => TrackBlock(ProgressionStatus.Completed, blockID);

    /// <summary>The level-complete panel shows, before the stored level is raised: Level_Completed {"Stage": L, "Level": L}.</summary>
    public void TrackingLevelCompleted()
    {
        int l = CurrentLevel;
        Analytic.TrackEventProgress(ProgressionStatus.Completed, level: LEVEL, levelIndex: l, data: Map((STAGE, l)));
    }

    /// <summary>Game over in block B: Fail_Level_Block, then Level_Fail {"Stage": L, "Level": L}.</summary>
    public void TrackingLevelFail(int blockID)
    {
        TrackBlock(ProgressionStatus.Fail, blockID);
        int l = CurrentLevel;
        Analytic.TrackEventProgress(ProgressionStatus.Fail, level: LEVEL, levelIndex: l, data: Map((STAGE, l)));
    }

    private static void TrackBlock(ProgressionStatus status, int blockID)
    {
        int l = CurrentLevel;
        Analytic.TrackEventProgress(status, world: LEVEL, worldIndex: l, level: BLOCK, levelIndex: blockID,
            data: Map((STAGE, l), (LEVEL, l), (BLOCK, blockID)));
    }

    // ---- named game events ----

    public void TrackingLoginBonusEvent(int days) => Analytic.TrackEvent("Login_Bonus", days);

    public void TrackingUnlockItemEvent(int itemId) => Analytic.TrackEvent("Unlock_Item", itemId);

    public void TrackingUseItemEvent(int itemId) => Analytic.TrackEvent("Use_Item", itemId);

    public void TrackingAdBonus(int indexBonus, int times)
    {
        Analytic.TrackEvent("Ads_Bonus", indexBonus);
        Analytic.TrackEvent("Ads_Bonus_Cycle_" + indexBonus.ToString(CultureInfo.InvariantCulture), times);
    }

    public void TrackingAdsOpenChest() => Analytic.TrackEvent("More_Key");

    public void TrackingAdsOpenSurpriseBox() => Analytic.TrackEvent("Open_SurpriseBox");

    public void TrackingAdsOpenClearBonus() => Analytic.TrackEvent("Open_ClearBonus");

    public void TrackingAdsSkinUnlock(int skinId) => Analytic.TrackEvent("Unlock_Item_By_Reward", skinId);

    /// <summary>Stage completion goes through the progress events; nothing is reported here.</summary>
    public void TrackingStageCompleted(bool IsSpecialStage) { }

    public void TrackingStageFail(bool IsSpecialStage) =>
        Analytic.TrackEvent(IsSpecialStage ? "Stage_Fail_Special" : "Stage_Fail", Map(("level", IsSpecialStage ? CurrentLevel - 1 : CurrentLevel)));

    public void TrackingStageRetry(bool IsSpecialStage) =>
        Analytic.TrackEvent(IsSpecialStage ? "Stage_Retry_Special" : "Stage_Retry", Map(("level", IsSpecialStage ? CurrentLevel - 1 : CurrentLevel)));

    public void TrackingStageDoubleReward(bool IsSpecialStage, int receiveValue) =>
        Analytic.TrackEvent(IsSpecialStage ? "Double_Reward_Special" : "Double_Reward", Map(("level", CurrentLevel - 1), ("Value", receiveValue)));

    public void TrackingStageSkip(string pre_screen) =>
        Analytic.TrackEvent("Stage_Skip", Map(("level", CurrentLevel), ("Value", pre_screen ?? "")));

    public void TrackingStageAddLife() => Analytic.TrackEvent("Stage_Add_Life", Map(("level", CurrentLevel)));

    public void TrackingStageSpecialConfirm(bool value) =>
        Analytic.TrackEvent("Stage_Special_Confirm", Map(("Value", value), ("level", CurrentLevel)));
}
