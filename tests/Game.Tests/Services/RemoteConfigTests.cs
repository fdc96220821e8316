/*
 * Covers how remote settings choose a test group and supply the gameplay tuning. The order
 * matters: SetGameConfigInfoData stores the group, then LoadABTestingConfig reads that group's
 * JSON text, applies it and reports the group to analytics. LoadRemoteConfig only builds the map
 * of defaults and leaves the active tuning alone. Tuning text that yields no record falls back to
 * the group's defaults, while a missing required key throws.
 */
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class RemoteConfigTests : IDisposable
{
    private readonly ServiceTestContext _ctx = new();
    private readonly DefaultFormAnalytic _analytic = new();

    /// <summary>
    /// Registered for each test so that the user id, user property and group events sent on
    /// applying a config can be read back.
    /// </summary>
    public RemoteConfigTests() => ModuleHandler.Analytic.Register(_analytic);

    public void Dispose() => _ctx.Dispose();

    private static RemoteConfigManage Manager => RemoteConfigManage.Instance;

    [Theory]
    [InlineData(null, RemoteConfigManage.AB_TESTING_GROUP.GROUP_B)]
    [InlineData("a", RemoteConfigManage.AB_TESTING_GROUP.GROUP_B)]
    [InlineData("B", RemoteConfigManage.AB_TESTING_GROUP.GROUP_B)]
    [InlineData("A", RemoteConfigManage.AB_TESTING_GROUP.GROUP_A)]
    public void Only_the_exact_text_A_is_group_A(string? group, RemoteConfigManage.AB_TESTING_GROUP expected)
    {
        // A null row applies no settings and so tests the starting group, which is B. The
        // comparison is case-sensitive: "a" also gives B.
        if (group != null) Manager.SetGameConfigInfoData(new Dictionary<string, string> { ["group_testing"] = group });
        Assert.Equal(expected, Manager.GetABTestingGroupID());
        Assert.Equal(expected == RemoteConfigManage.AB_TESTING_GROUP.GROUP_A, Manager.IsGroupTestingA());
        Assert.Equal(expected == RemoteConfigManage.AB_TESTING_GROUP.GROUP_B, Manager.IsGroupTestingB());
    }

    [Fact]
    public void A_fresh_manager_holds_zeros_and_the_defaults_hold_the_tuning_record()
    {
        Assert.Equal(0, Manager.GamePlayConfigData.time_ads);
        Assert.Null(Manager.Defaults);
        Manager.LoadRemoteConfig();
        Assert.Equal(new[] { "group_testing", "enableTestAds", "isAgeRestrictedUser", "isDoNotSell", "group_a", "group_b" }, Manager.Defaults!.Keys);
        // The group entries are stored as JSON text, so the default has to be parsed before its
        // values can be compared.
        var tuning = ((string)Manager.Defaults["group_a"]).JsonToObject<GamePlayConfigInfo>()!;
        Assert.Equal((1f, 1f, 15f), (tuning.speed_player, tuning.bar_move, tuning.time_ads));
        // Still zero after the defaults were built: creating them does not apply them.
        Assert.Equal(0, Manager.GamePlayConfigData.time_ads);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void A_tuning_text_that_gives_no_record_falls_back_to_the_groups_defaults(string text)
    {
        // The group is set first because the fallback takes the defaults of the current group.
        Manager.SetGameConfigInfoData(new Dictionary<string, object> { ["group_testing"] = "A" });
        Manager.SetGamePlayDataConfig(text);
        // A fresh manager holds zeros, so 1 and 15 can only come from the fallback.
        Assert.Equal(1, Manager.GamePlayConfigData.speed_player);
        Assert.Equal(15, Manager.GamePlayConfigData.time_ads);
    }

    [Fact]
    public void A_fetched_map_in_group_B_applies_group_b_and_reports_the_group()
    {
        Manager.SetGameConfigInfoData(new Dictionary<string, string> { ["group_testing"] = "B" });
        // Group A carries 9s and group B 2.5 and 30, so reading the wrong group's text would show
        // up at once.
        Manager.LoadABTestingConfig(new Dictionary<string, string>
        {
            ["group_a"] = """{"speed_player":9,"time_ads":9}""",
            ["group_b"] = """{"speed_player":2.5,"speed_swipe":1,"enemy_forward":1,"enemy_sideway":1,"enemy_catch":1,"bar_move":1,"time_ads":30}""",
        });

        Assert.Equal(2.5f, Manager.GamePlayConfigData.speed_player);
        // Group B is reported twice, as the letter in the user property and as the number 2 in the
        // event.
        Assert.Equal(new[] { "SetUserId:" + SystemInfo.DeviceUniqueIdentifier, "SetUserProperty:User_Group=B", "User_Group 2" }, _analytic.Events);
        // Skips earlier warnings up to the opening line and takes 14 lines, the exact length of
        // the expected block.
        var block = _ctx.Lines(LogType.Warning).SkipWhile(l => l != "---------BEGIN REMOTE CONFIG----------").Take(14).ToList();
        Assert.Equal(new[]
        {
            "---------BEGIN REMOTE CONFIG----------",
            "AB_TESTING : GROUP_ID = GROUP_B",
            "GAME_PLAY: speed_player = 2.5",
            "GAME_PLAY: speed_swipe = 1",
            "GAME_PLAY: time_ads = 30",
            "GAME_PLAY: enemy_forward = 1",
            "GAME_PLAY: enemy_sideway = 1",
            "GAME_PLAY: enemy_catch = 1",
            "GAME_PLAY: bar_move = 1",
            "--------------------------------------",
            "App Enable Test Ads = False",
            "App IsAgeRestricted = False",
            "App IsDoNotSell = False",
            "-----------END REMOTE CONFIG----------",
        }, block);
    }

    [Fact]
    public void A_map_without_the_required_key_fails_with_a_missing_key_error()
    {
        Assert.Throws<KeyNotFoundException>(() => Manager.SetGameConfigInfoData(new Dictionary<string, string>()));
        // The manager is still in its starting group B, so having only group_a does not help: the
        // lookup needs group_b.
        Assert.Throws<KeyNotFoundException>(() => Manager.LoadABTestingConfig(new Dictionary<string, string> { ["group_a"] = "{}" }));
    }
}
