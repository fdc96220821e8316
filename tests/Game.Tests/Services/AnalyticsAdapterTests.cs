/*
 * Checks how the analytics adapters translate one shared set of tracking calls into what each SDK
 * receives. The tests call ModuleHandler.Analytic, the adapters convert the call, and recording
 * fakes keep the result as text that is compared exactly. RegisterAll sets up the four services
 * together; tests that need one adapter register it alone. Two services become ready late: the
 * social SDK when its fake is completed, and the Firebase adapter after a background check, which
 * needs frames to run. Log output is read back through the shared context.
 */
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

/// <summary>
/// The handlers and the engine are reached through static members. xUnit does not run classes of
/// one collection in parallel, so these tests cannot disturb each other's static state.
/// </summary>
[Collection("Engine")]
public sealed class AnalyticsAdapterTests : IDisposable
{
    private readonly ServiceTestContext _ctx = new();
    private readonly FakeFirebaseSdk _firebase = new();
    private readonly FakeFacebookSdk _facebook = new();
    private readonly FakeGameAnalyticsSdk _ga = new();
    private readonly FakeTenjinSdk _tenjin = new();

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Pass false when the dependency check is set to fail: the Firebase adapter then never joins,
    /// and waiting for it could not succeed.
    /// </summary>
    private void RegisterAll(bool firebase = true)
    {
        ModuleHandler.Analytic.Register(new FacebookAnalytic(_facebook));
        ModuleHandler.Analytic.Register(new SupersonicAnalytics(_ga));
        new TnFirebase(_firebase).OnServiceInit();
        ModuleHandler.Analytic.Register(new TenjinAnalytic(_tenjin));
        // Must follow the registration of the Facebook adapter. The fake has no callback to run
        // before the adapter calls Init, and completing it then does nothing.
        _facebook.Complete();
        // The dependency check finishes on a pool thread, so frames are run until the adapter can
        // be looked up.
        if (firebase) _ctx.RunUntil(() => ModuleHandler.Analytic.GetAnalytic<FbAnalytic>() != null);
    }

    [Fact]
    public void An_int_event_reaches_each_service_in_its_own_form_and_attribution_ignores_it()
    {
        RegisterAll();
        ModuleHandler.Analytic.TrackEvent("Unlock_Item", 7);
        // The same int 7 arrives in three forms: a long parameter here (7L), a plain map entry for
        // Facebook (7) and a float design value for Game Analytics (7.0).
        Assert.Equal("LogEvent:Unlock_Item:Value=7L", _firebase.Calls.Last());
        Assert.Equal("LogAppEvent:Unlock_Item:Value=7", _facebook.Calls.Last());
        Assert.Equal("Design:Unlock_Item:7.0", _ga.Calls.Last());
        // One key in the list means Connect ran once, at registration, and the event added no
        // second call.
        Assert.Equal(new[] { ServiceTestContext.TenjinKey }, _tenjin.Keys);
        Assert.Contains("TrackEvent(Unlock_Item)~7", _ctx.Lines(LogType.Log));
    }

    [Fact]
    public void Attribution_connects_with_the_key_from_the_settings_and_never_logs_it()
    {
        RegisterAll();
        ModuleHandler.Analytic.TrackEvent("Plain");
        ModuleHandler.Analytic.TrackEventProgress(ProgressionStatus.Start, level: "Level", levelIndex: 1);
        Assert.Equal(new[] { ServiceTestContext.TenjinKey }, _tenjin.Keys);
        Assert.Contains("Tenjen Analytics initializing....", _ctx.Lines(LogType.Log));
        // Searches all captured lines instead of one log type, so a key written as a warning or an
        // error would fail the test too.
        Assert.DoesNotContain(_ctx.AllLines(), l => l.Contains(ServiceTestContext.TenjinKey, StringComparison.Ordinal));
    }

    [Fact]
    public void App_events_sent_before_the_social_sdk_is_ready_are_dropped_for_good()
    {
        var adapter = new FacebookAnalytic(_facebook);
        ModuleHandler.Analytic.Register(adapter);
        // Both calls come before Complete. The exact list below holds just the later event, so
        // nothing is queued and replayed.
        ModuleHandler.Analytic.TrackEvent("Early", 1);
        ModuleHandler.Analytic.SetUserId("u1");
        _facebook.Complete();
        ModuleHandler.Analytic.TrackEvent("Late", 2);
        Assert.Equal(new[] { "LogAppEvent:Late:Value=2" }, _facebook.Calls);
        // The flag is still false although "Late" was delivered, so for this adapter it does not
        // tell whether events get through.
        Assert.False(adapter.IsSdkInited.Value);
    }

    [Fact]
    public void Every_typed_event_and_the_purchase_reach_the_analytics_platform_in_its_own_form()
    {
        RegisterAll();
        // Drops the calls made during start-up, so that the whole list can be compared below.
        _firebase.Calls.Clear();
        ModuleHandler.Analytic.TrackEvent("S", "text");
        // The cast picks the string overload, as a bare null would also fit the map overload. A
        // null string gives an event without parameters.
        ModuleHandler.Analytic.TrackEvent("N", (string)null!);
        ModuleHandler.Analytic.TrackEvent("L", 9L);
        ModuleHandler.Analytic.TrackEvent("D", 0.5);
        // Map values reach Firebase as text: 3 becomes "3" and true becomes "True". The ordered
        // dictionary keeps the rendered order fixed.
        ModuleHandler.Analytic.TrackEvent("M", new OrderedDictionary<string, object> { ["level"] = 3, ["Value"] = true });
        ModuleHandler.Analytic.TrackEvent("Null", (IDictionary<string, object>?)null);
        // Quantity 2 is widened to 2L for Firebase. Its purchase event has no transaction id,
        // while the Facebook purchase carries "tx".
        ModuleHandler.Analytic.Transaction("coins", "EUR", 2, 1.99, "tx", "rc", "sg");
        Assert.Equal(new[]
        {
            "LogEvent:S:Value=\"text\"", "LogEvent:N", "LogEvent:L:Value=9L", "LogEvent:D:Value=0.5D",
            "LogEvent:M:level=\"3\",Value=\"True\"", "LogEvent:Null",
            "LogEvent:purchase:ProductId=\"coins\",CurrencyCode=\"EUR\",Quantity=2L,UnitPrice=1.99D,Receipt=\"rc\",Signature=\"sg\"",
        }, _firebase.Calls);
        Assert.Contains("TrackEvent(M)~level=3;Value=True;", _ctx.Lines(LogType.Log));
        Assert.Equal("LogPurchase:1.99:EUR:ProductId=coins,Quantity=2,TransactionId=tx,Receipt=rc,Signature=sg", _facebook.Calls.Last());
    }

    [Theory]
    [InlineData(AdsAction.Request, AdsFormat.Banner, "Ad:Request:Banner:net:unit")]
    [InlineData(AdsAction.Loaded, AdsFormat.Interstitial, "Ad:Loaded:Interstitial:net:unit")]
    [InlineData(AdsAction.Displayed, AdsFormat.RewardVideo, "Ad:Show:RewardedVideo:net:unit")]
    [InlineData(AdsAction.DisplayFailed, AdsFormat.Video, "Ad:FailedShow:Video:net:unit")]
    [InlineData(AdsAction.Clicked, AdsFormat.MRec, "Ad:Clicked:Undefined:net:unit")]
    [InlineData(AdsAction.RewardReceived, AdsFormat.OfferWall, "Ad:RewardReceived:OfferWall:net:unit")]
    [InlineData(AdsAction.LoadFailed, AdsFormat.Interstitial, null)]
    [InlineData(AdsAction.Dismiss, AdsFormat.Interstitial, null)]
    [InlineData(AdsAction.Undefined, AdsFormat.Banner, null)]
    public void The_game_analytics_sdk_gets_its_own_ad_events(AdsAction action, AdsFormat format, string? expected)
    {
        ModuleHandler.Analytic.Register(new SupersonicAnalytics(_ga));
        ModuleHandler.Analytic.TrackEventAds(action, format, "net", "unit", null, 3);
        // The whole list is compared, so a row with null proves that the action sends nothing
        // after the Initialize call made on registration. Formats without a counterpart, such as
        // MRec, arrive as Undefined.
        Assert.Equal(expected == null ? new[] { "Initialize" } : new[] { "Initialize", expected }, _ga.Calls);
    }

    [Theory]
    [InlineData(ProgressionStatus.Start, null, null, "Level", 5, "Progression:Start:Level5/-/-")]
    [InlineData(ProgressionStatus.Start, "Level", 5, "Block", 2, "Progression:Start:Level5/Block2/-")]
    [InlineData(ProgressionStatus.Completed, "Level", 5, "Block", 2, "Progression:Complete:Level5/Block2/-")]
    [InlineData(ProgressionStatus.Fail, null, null, "Level", 5, "Progression:Fail:Level5/-/-")]
    [InlineData(ProgressionStatus.Abort, null, null, "Level", 5, "Progression:Undefined:Level5/-/-")]
    public void The_game_analytics_sdk_gets_its_own_progression_events(ProgressionStatus status, string? world, int? worldIndex, string level, int levelIndex, string expected)
    {
        // Without a world, the level takes the first slot: "Level" and 5 give Level5/-/-. With
        // one, the world comes first and the level second, as in Level5/Block2/-. Abort has no
        // counterpart and becomes Undefined.
        ModuleHandler.Analytic.Register(new SupersonicAnalytics(_ga));
        ModuleHandler.Analytic.TrackEventProgress(status, world, worldIndex, level, levelIndex);
        Assert.Equal(expected, _ga.Calls.Last());
    }

    [Fact]
    public void When_the_platform_is_ready_its_adapter_joins_reports_ready_and_the_remote_defaults_are_built()
    {
        var reports = new List<string>();
        // Subscribed before registration so that no report is missed. The single entry expected
        // below shows that the other three adapters raise none here.
        ModuleHandler.Analytic.OnSdkInitialized += (a, ok) => reports.Add(a.Name + " " + ok);
        new LoadRemoteConfig().OnServiceInit();
        RegisterAll();

        var fb = (FbAnalytic)ModuleHandler.Analytic.GetAnalytic<FbAnalytic>()!;
        Assert.True(fb.IsSdkInited.Value);
        Assert.Equal(new[] { "FbAnalytic True" }, reports);
        // The fake records the session timeout in minutes, so 30 means half an hour.
        Assert.Equal(new[] { "SetAnalyticsCollectionEnabled:True", "SetSessionTimeoutDuration:30" }, _firebase.Calls.Take(2));
        Assert.Contains("FIREBASE Enabling data collection.", _ctx.Lines(LogType.Warning));
        Assert.Contains("Successfully initialized Firebase services!", _ctx.Lines(LogType.Warning));
        Assert.Equal("A", RemoteConfigManage.Instance.Defaults![RemoteConfigManage.KEY_GROUP_TESTING]);
        Assert.NotNull(TnFirebase.Instance);
    }

    [Fact]
    public void When_the_platform_is_unavailable_one_error_is_logged_and_the_other_services_still_work()
    {
        // Must be set before RegisterAll, because the fake reads Status on a pool thread soon
        // after the check starts.
        _firebase.Status = FirebaseDependencyStatus.UnavailableMissing;
        RegisterAll(firebase: false);
        _ctx.RunUntil(() => _ctx.Lines(LogType.Error).Any());

        Assert.Equal(new[] { "Init Firebase error: could not resolve all Firebase dependencies UnavailableMissing" }, _ctx.Lines(LogType.Error));
        Assert.Null(ModuleHandler.Analytic.GetAnalytic<FbAnalytic>());
        ModuleHandler.Analytic.TrackEvent("Use_Item", 4);
        Assert.Equal("Design:Use_Item:4.0", _ga.Calls.Last());
        Assert.Equal("LogAppEvent:Use_Item:Value=4", _facebook.Calls.Last());
        // Accepts either no manager at all or a manager without defaults; Instance is read only
        // when IsAvailabel is true.
        Assert.Null(RemoteConfigManage.IsAvailabel ? RemoteConfigManage.Instance.Defaults : null);
    }
}
