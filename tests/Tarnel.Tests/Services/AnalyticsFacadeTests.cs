/*
 * Checks how analytics events are named and filled, and how the facade passes calls to its
 * adapters. The table-driven tests feed the static builders, or the facade for ad events, and
 * compare the name and the rendered data. The others register RecordingAnalytic instances and read
 * back their Calls. Each test registers its own adapters, because the constructor sets up only the
 * log recorder and no host is started. xUnit builds a new instance per case, so _first begins
 * empty.
 */
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Services;

[Collection("Engine")]
public sealed class AnalyticsFacadeTests : EngineTestBase
{
    private readonly RecordingAnalytic _first = new();
    private readonly LogRecorder _log;

    public AnalyticsFacadeTests()
    {
        _log = new LogRecorder();
    }

    /// <summary>
    /// Keeps the map's own enumeration order, so the expected strings also check the order of the
    /// keys.
    /// </summary>
    private static string Render(IDictionary<string, object> map) => string.Join(", ", map.Select(p => p.Key + "=" + p.Value));

    // status, world, worldIndex, level, levelIndex, phase, phaseIndex, score, map given, event, map sent
    public static IEnumerable<object?[]> ProgressCases =>
    [
        [ProgressionStatus.Start, null, null, "Level", 5, null, null, null, "Stage=5", "Level_Start", "Stage=5, Level=5"],
        [ProgressionStatus.Start, "Level", 5, "Block", 2, null, null, null, "Stage=5, Level=5, Block=2", "Start_Level_Block", "Stage=5, Level=5, Block=2"],
        [ProgressionStatus.Fail, "Level", 5, "Block", 2, null, null, null, "Stage=5, Level=5, Block=2", "Fail_Level_Block", "Stage=5, Level=5, Block=2"],
        [ProgressionStatus.Completed, null, null, null, null, "Round", 3, null, "", "Stage_Completed", "Phase=3"],
        [ProgressionStatus.Completed, "World", 1, null, null, null, null, null, "", "World_Completed", ""],
        [ProgressionStatus.Fail, "W", 1, "L", 2, "P", 3, 40, "", "Fail_W_L", "Score=40, Phase=3, Level=2, World=1"],
        [ProgressionStatus.Abort, null, null, "", 4, "Stage", null, null, "", "Stage_Abort", ""],
    ];

    /// <summary>
    /// With one name the status comes last, as in "Level_Start"; with world and level it comes
    /// first, as in "Start_Level_Block". A phase given beside both appears only in the data: W, L
    /// and P with Fail give "Fail_W_L" and Phase=3. An empty level counts as absent, so its index 4
    /// is not sent and the phase name is used instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Progress_events_take_their_name_and_keys_from_the_names_given(ProgressionStatus status, string? world, int? worldIndex,
        string? level, int? levelIndex, string? phase, int? phaseIndex, int? score, string given, string expectedName, string expectedMap)
    {
        var map = new Dictionary<string, object>();
        // Turns "Stage=5, Level=5" into map entries. Removing empty entries makes an empty string
        // yield no parts; otherwise the index after the equals sign would be out of range.
        foreach (var part in given.Split(", ", StringSplitOptions.RemoveEmptyEntries))
            map[part.Split('=')[0]] = int.Parse(part.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture);
        var (name, data) = AnalyticAbstract.ProgressEvent(status, world, worldIndex, level, levelIndex, phase, phaseIndex, score, map);
        Assert.Equal(expectedName, name);
        Assert.Equal(expectedMap, Render(data));
        // The caller's map is filled in place and returned, not copied.
        Assert.Same(map, data);
    }

    /// <summary>
    /// The extra parameter becomes ErrorCode for the two failures and Value for a reward. For
    /// Loaded it is dropped: the 2 passed there does not reach the data.
    /// </summary>
    public static TheoryData<AdsAction, AdsFormat, object?, string, string> AdCases => new()
    {
        { AdsAction.LoadFailed, AdsFormat.Interstitial, 2, "Load_Interstitial_Failed", "Network=applovin mix, AdUnit=u1, ErrorCode=2" },
        { AdsAction.Loaded, AdsFormat.Interstitial, 2, "Load_Interstitial", "Network=applovin mix, AdUnit=u1" },
        { AdsAction.DisplayFailed, AdsFormat.Interstitial, 7, "Display_Interstitial_Failed", "Network=applovin mix, AdUnit=u1, ErrorCode=7" },
        { AdsAction.Clicked, AdsFormat.Banner, null, "Click_Banner", "Network=applovin mix, AdUnit=u1" },
        { AdsAction.Request, AdsFormat.Banner, null, "Request_Banner", "Network=applovin mix, AdUnit=u1" },
        { AdsAction.Displayed, AdsFormat.Interstitial, null, "Displayed_Interstitial", "Network=applovin mix, AdUnit=u1" },
        { AdsAction.RewardReceived, AdsFormat.RewardVideo, 1.5f, "RewardReceived_RewardVideo", "Network=applovin mix, AdUnit=u1, Value=1.5" },
        { AdsAction.Dismiss, AdsFormat.Interstitial, null, "Dismiss_Interstitial", "Network=applovin mix, AdUnit=u1" },
    };

    [Theory]
    [MemberData(nameof(AdCases))]
    public void Ad_events_are_named_by_action_and_format_with_the_network_in_lower_case(AdsAction action, AdsFormat format, object? param, string expectedName, string expectedMap)
    {
        ModuleHandler.Analytic.Register(_first);
        ModuleHandler.Analytic.TrackEventAds(action, format, "AppLovin MIX", "u1", null, param);
        var call = Assert.Single(_first.Calls);
        Assert.Equal(expectedName, call.Name);
        // RecordingAnalytic stores the data as a list of pairs, hence the cast. The invariant
        // culture keeps 1.5 from being written as "1,5" on some machines.
        Assert.Equal(expectedMap, string.Join(", ", ((List<KeyValuePair<string, object>>)call.Value!).Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Lower_casing_of_the_network_does_not_follow_the_current_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
        try
        {
            var (_, data) = AnalyticAbstract.AdsEvent(AdsAction.Loaded, AdsFormat.Banner, "INMOBI", "u", null);
            Assert.Equal("inmobi", data["Network"]);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// The throwing adapter is registered first, so its failure happens before the second one's
    /// turn. Exactly one logged exception shows that the failure is neither lost nor repeated.
    /// </summary>
    [Fact]
    public void A_throwing_adapter_is_logged_once_and_the_next_still_receives_the_event()
    {
        var second = new SecondAnalytic();
        _first.ThrowOnTrack = true;
        ModuleHandler.Analytic.Register(_first);
        ModuleHandler.Analytic.Register(second);

        ModuleHandler.Analytic.TrackEvent("Level_Start", 3);

        Assert.Equal(("TrackEvent", "Level_Start", (object?)3), Assert.Single(second.Calls));
        Assert.Single(_log.Of(LogType.Exception));
    }

    [Fact]
    public void Registration_is_by_class_name_and_a_synchronous_report_comes_before_the_adapter_is_listed()
    {
        var reports = new List<(string, bool, int)>();
        // Records the number of listed adapters at the moment of the report. It is 0 because the
        // report arrives from inside Init, before the adapter is added.
        ModuleHandler.Analytic.OnSdkInitialized += (a, ok) => reports.Add((a.Name, ok, ModuleHandler.Analytic.Adapters.Count));
        var sync = new RecordingAnalytic { ReportAtInit = true };
        ModuleHandler.Analytic.Register(sync);
        // Has the same class as the first, so it is ignored; its report would otherwise make a
        // second entry.
        ModuleHandler.Analytic.Register(new RecordingAnalytic { ReportAtInit = true });

        Assert.Equal(new[] { ("RecordingAnalytic", true, 0) }, reports);
        Assert.True(sync.IsSdkInited.Value);
        Assert.Same(sync, ModuleHandler.Analytic.GetAnalytic<RecordingAnalytic>());
        Assert.Null(ModuleHandler.Analytic.GetAnalytic<SecondAnalytic>());
    }

    /// <summary>
    /// The facade keeps no queue: registering an adapter does not replay earlier events.
    /// </summary>
    [Fact]
    public void Events_sent_before_any_adapter_is_registered_are_lost()
    {
        ModuleHandler.Analytic.TrackEvent("Early");
        ModuleHandler.Analytic.Register(_first);
        Assert.Empty(_first.Calls);
    }

    [Fact]
    public void Every_call_is_forwarded_unchanged()
    {
        ModuleHandler.Analytic.Register(_first);
        ModuleHandler.Analytic.SetUserId("id-1");
        ModuleHandler.Analytic.SetUserProperty("User_Group", "A");
        ModuleHandler.Analytic.TrackEvent("s", "text");
        ModuleHandler.Analytic.TrackEvent("l", 5L);
        ModuleHandler.Analytic.TrackEvent("d", 2.5);
        ModuleHandler.Analytic.Transaction("p", "EUR", 1, 0.99, "t", "r", "sig");
        // Empty parts are left out of the joined text, so SetUserId, which records no value, ends
        // after the id. For Transaction the recorder keeps only the product id and unit price, so
        // the other arguments are not compared here.
        Assert.Equal(new[] { "SetUserId:id-1", "SetUserProperty:User_Group:A", "TrackEvent:s:text", "TrackEvent:l:5", "TrackEvent:d:2.5", "Transaction:p:0.99" },
            _first.Calls.Select(c => string.Join(":", new[] { c.Call, c.Name, Convert.ToString(c.Value, System.Globalization.CultureInfo.InvariantCulture) }.Where(x => !string.IsNullOrEmpty(x)))));
    }
}
