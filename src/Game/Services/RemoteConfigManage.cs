/*
 * Holds the A/B group, the flags and the gameplay tuning record in memory and picks the tuning by
 * group. A config map first goes to SetGameConfigInfoData, which stores the group;
 * LoadABTestingConfig then uses that stored group to choose the tuning text, has
 * SetGamePlayDataConfig parse it, reports the group to analytics and logs the outcome.
 * LoadRemoteConfig stands apart: it fills only the Defaults map and leaves the stored group and
 * tuning record untouched.
 */
using System.Globalization;
using Engine;
using Tarnel;

namespace Game.Services;

/// <summary>
/// The remotely tunable settings: the A/B group, three flags and the group's gameplay tuning record, with
/// defaults for every key. Nothing fetches a map in this game, so the manager keeps its initial state.
/// </summary>
public sealed class RemoteConfigManage : Singleton<RemoteConfigManage>
{
    public enum AB_TESTING_GROUP
    {
        NONE = 0,
        GROUP_A = 1,
        GROUP_B = 2,
    }

    public const string KEY_GROUP_TESTING = "group_testing";
    public const string KEY_ENABLE_TEST_ADS = "enableTestAds";
    public const string KEY_ISAGERESTRICTED = "isAgeRestrictedUser";
    public const string KEY_ISDONOTSELL = "isDoNotSell";
    public const string KEY_GROUP_A_CONFIG = "group_a";
    public const string KEY_GROUP_B_CONFIG = "group_b";
    public const string USER_GROUP = "User_Group";

    [NonSerialized] private RemoteConfigInfo remoteConfigData = new();
    [NonSerialized] private GamePlayConfigInfo gameplayConfigData = new();
    [NonSerialized] private IReadOnlyDictionary<string, object>? _defaults;

    /// <summary>
    /// Null is swapped for an empty record, so readers such as GetABTestingGroupID need no null
    /// check.
    /// </summary>
    public RemoteConfigInfo RemoteConfigData { get => remoteConfigData; set => remoteConfigData = value ?? new RemoteConfigInfo(); }

    public GamePlayConfigInfo GamePlayConfigData { get => gameplayConfigData; set => gameplayConfigData = value ?? new GamePlayConfigInfo(); }

    /// <summary>The default map built by the last <see cref="LoadRemoteConfig"/>; none before.</summary>
    public IReadOnlyDictionary<string, object>? Defaults => _defaults;

    /// <summary>Builds the map of default values; no remote source is asked.</summary>
    public void LoadRemoteConfig()
    {
        _defaults = new OrderedDictionary<string, object>
        {
            [KEY_GROUP_TESTING] = "A",
            [KEY_ENABLE_TEST_ADS] = false,
            [KEY_ISAGERESTRICTED] = true,
            [KEY_ISDONOTSELL] = false,
            [KEY_GROUP_A_CONFIG] = GetJsonGroupAConfigDefault(),
            [KEY_GROUP_B_CONFIG] = GetJsonGroupBConfigDefault(),
        };
    }

    /// <summary>
    /// Replaces the whole record, and the map constructor sets only the group, so the three flags
    /// go back to false. Call it before LoadABTestingConfig, which relies on the group stored here.
    /// </summary>
    public void SetGameConfigInfoData(IDictionary<string, string> dictConfigData) => remoteConfigData = new RemoteConfigInfo(dictConfigData);

    public void SetGameConfigInfoData(IDictionary<string, object> dictConfigData) => remoteConfigData = new RemoteConfigInfo(dictConfigData);

    /// <summary>Applies a fetched map: the group's tuning, the user-group report, then the log block.</summary>
    public void LoadABTestingConfig(IDictionary<string, string> dictRemote)
    {
        ArgumentNullException.ThrowIfNull(dictRemote);
        var group = GetABTestingGroupID();
        // The group was read from remoteConfigData, not from dictRemote. If the map lacks the
        // chosen group's key, this throws before anything reaches analytics.
        SetGamePlayDataConfig(dictRemote[group == AB_TESTING_GROUP.GROUP_A ? KEY_GROUP_A_CONFIG : KEY_GROUP_B_CONFIG]);
        var analytic = ModuleHandler.Analytic;
        analytic.SetUserId(SystemInfo.DeviceUniqueIdentifier);
        analytic.SetUserProperty(USER_GROUP, remoteConfigData.groupTesting ?? "");
        analytic.TrackEvent(USER_GROUP, (int)group);
        LogRemoteConfigData();
    }

    /// <summary>Parses the tuning JSON; a text that does not parse, or parses to nothing, gives the current group's defaults.</summary>
    public void SetGamePlayDataConfig(string jsonDataStr)
    {
        GamePlayConfigInfo? parsed;
        try { parsed = jsonDataStr.JsonToObject<GamePlayConfigInfo>(); }
        catch (Exception) { parsed = null; }
        // Nothing of the previous record survives a failed parse: the default is written to JSON
        // and read back like a fetched text, which gives 1 for each speed and 15 for time_ads.
        gameplayConfigData = parsed ?? (IsGroupTestingA() ? GetJsonGroupAConfigDefault() : GetJsonGroupBConfigDefault()).JsonToObject<GamePlayConfigInfo>()!;
    }

    /// <summary>
    /// Only an exact "A" gives GROUP_A; "a", "B" and the initial null all give GROUP_B, and NONE is
    /// never returned.
    /// </summary>
    public AB_TESTING_GROUP GetABTestingGroupID() =>
        string.Equals(remoteConfigData.groupTesting, "A", StringComparison.Ordinal) ? AB_TESTING_GROUP.GROUP_A : AB_TESTING_GROUP.GROUP_B;

    public bool IsGroupTestingA() => GetABTestingGroupID() == AB_TESTING_GROUP.GROUP_A;

    public bool IsGroupTestingB() => GetABTestingGroupID() == AB_TESTING_GROUP.GROUP_B;

    /// <summary>
    /// Compares just its two arguments; the stored group plays no part.
    /// </summary>
    public bool IsGroupTesting(AB_TESTING_GROUP groupID, AB_TESTING_GROUP groupType) => groupID == groupType;

    public string GetJsonGroupAConfigDefault() => DefaultRecord().ToJson();

    public string GetJsonGroupBConfigDefault() => DefaultRecord().ToJson();

    /// <summary>
    /// Feeds the default text of both groups, so a change here moves A and B together. Each call
    /// builds a new record.
    /// </summary>
    private static GamePlayConfigInfo DefaultRecord() => new()
    {
        speed_player = 1,
        speed_swipe = 1,
        enemy_forward = 1,
        enemy_sideway = 1,
        enemy_catch = 1,
        bar_move = 1,
        time_ads = 15,
    };

    /// <summary>Writes the configuration block to the engine console as warnings.</summary>
    public void LogRemoteConfigData()
    {
        var c = gameplayConfigData;
        var r = remoteConfigData;
        foreach (var line in new[]
        {
            "---------BEGIN REMOTE CONFIG----------",
            "AB_TESTING : GROUP_ID = " + GetABTestingGroupID(),
            "GAME_PLAY: speed_player = " + F(c.speed_player),
            "GAME_PLAY: speed_swipe = " + F(c.speed_swipe),
            "GAME_PLAY: time_ads = " + F(c.time_ads),
            "GAME_PLAY: enemy_forward = " + F(c.enemy_forward),
            "GAME_PLAY: enemy_sideway = " + F(c.enemy_sideway),
            "GAME_PLAY: enemy_catch = " + F(c.enemy_catch),
            "GAME_PLAY: bar_move = " + F(c.bar_move),
            "--------------------------------------",
            "App Enable Test Ads = " + B(r.enableTestAds),
            "App IsAgeRestricted = " + B(r.isAgeRestrictedUser),
            "App IsDoNotSell = " + B(r.isDoNotSell),
            "-----------END REMOTE CONFIG----------",
        })
            Debug.LogWarning(line);
    }

    /// <summary>
    /// The invariant culture keeps the decimal sign a dot whatever the device's language: 1.5 is
    /// logged as 1.5, not 1,5.
    /// </summary>
    private static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string B(bool b) => b ? "True" : "False";
}
