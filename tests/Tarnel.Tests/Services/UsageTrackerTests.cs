/*
 * Usage reporting is tested here at two levels. One test calls AnalyticDefault.ReportUsage with
 * chosen times and checks the day counters kept in AnalyticUserInfo; the others let a headless
 * host advance game time and watch when the tracker starts, what it sends on pause, resume and
 * quit, and when it removes itself. A recording analytic adapter, registered in the constructor
 * along with the settings, collects the events that the assertions read.
 */
using Engine;
using Tarnel.Tests.Data;

namespace Tarnel.Tests.Services;

[Collection("Engine")]
public sealed class UsageTrackerTests : EngineTestBase
{
    private readonly DataTestContext _data;
    private readonly RecordingAnalytic _analytic = new();

    public UsageTrackerTests()
    {
        _data = new DataTestContext();
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => new AppSetting { enableAutoAnalytic = true });
        ModuleHandler.Analytic.Register(_analytic);
    }

    protected override void Dispose(bool disposing)
    {
        _data.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Flattens each recorded call to one string: the bare name when there is no value, otherwise
    /// name and value, as in "Total_Day_Use_App 2".
    /// </summary>
    private List<string> Sent() => _analytic.Calls.Select(c => c.Value == null ? c.Name : c.Name + " " + c.Value).ToList();

    [Fact]
    public void Monday_Tuesday_Tuesday_Thursday_count_days_opens_and_consecutive_days()
    {
        // The second start is Tuesday at 01:00, only 16 hours after the first, yet it counts as a
        // new day, so days go by calendar date. The third, Tuesday at 21:00, only raises the count
        // within that day. Thursday skips Wednesday, which puts the consecutive count back to 0.
        var monday = new DateTime(2026, 12, 21, 9, 0, 0, DateTimeKind.Local);
        var expected = new[]
        {
            (monday, new[] { "First_Open_App", "Total_Day_Use_App 1" }),
            (monday.AddDays(1).AddHours(-8), new[] { "Total_Day_Use_App 2", "Total_Day_Use_Continuously 1" }),
            (monday.AddDays(1).AddHours(12), new[] { "Total_Time_Use_In_Day 2" }),
            (monday.AddDays(3), new[] { "Total_Day_Use_App 3" }),
        };
        foreach (var (when, events) in expected)
        {
            _analytic.Calls.Clear();
            // Each start is a new run: the counters come back from their file.
            CollectionBase.ResetInstances();
            AnalyticDefault.ReportUsage(AnalyticUserInfo.Instance, when);
            Assert.Equal(events, Sent());
        }
        var info = AnalyticUserInfo.Instance;
        Assert.Equal(0, info.TotalDayUseContinuously);
        Assert.Equal(1, info.TotalTimeUsedInToday);
        Assert.Equal(3, info.TotalDayUsedInLifecycle);
        Assert.Equal(monday.Ticks, info.FirstTimeOpen);
        Assert.Equal(monday.AddDays(3).Ticks, info.LastTimeOpen);
        Assert.False(info.IsFirstRun);
    }

    [Fact]
    public void Tracking_starts_once_when_an_adapter_reports_ready_or_after_ten_seconds_of_game_time()
    {
        var host = new HeadlessHost(0.1f).Start();
        var tracker = AnalyticDefault.Instance;
        // The clock is replaced so that the calendar is fixed, while the ten-second wait still
        // runs on the host's frames: 9.8 seconds is short of it and 10.1 is past it.
        tracker.Now = () => new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Local);
        host.RunFor(9.8f);
        Assert.False(tracker.IsTracking);
        host.RunFor(0.3f);
        Assert.True(tracker.IsTracking);
        Assert.Equal(new[] { "First_Open_App", "Total_Day_Use_App 1" }, Sent());

        // A ready report arriving after the timeout must not start tracking again, so the count
        // stays at the two events already sent.
        _analytic.InitCallback!(true);
        Assert.Equal(2, Sent().Count);
    }

    [Fact]
    public void A_successful_adapter_report_starts_tracking_and_a_failed_one_does_not()
    {
        var host = new HeadlessHost(0.1f).Start();
        var tracker = AnalyticDefault.Instance;
        host.Frame();
        _analytic.InitCallback!(false);
        Assert.False(tracker.IsTracking);
        _analytic.InitCallback!(true);
        Assert.True(tracker.IsTracking);
    }

    [Fact]
    public void Pause_resume_and_quit_send_their_events_with_a_whole_second_timer()
    {
        var host = new HeadlessHost(0.1f).Start();
        _ = AnalyticDefault.Instance;
        host.RunFor(2.5f);
        EngineLoop.BroadcastPause(true);
        EngineLoop.BroadcastPause(false);
        host.Shutdown();
        // The prefix keeps only the lifecycle events; usage events such as "First_Open_App" do not
        // begin with it.
        var names = _analytic.Calls.Select(c => c.Name).Where(n => n.StartsWith("App_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "App_Minimize", "App_Return", "App_Quit" }, names);
        var quit = (List<KeyValuePair<string, object>>)_analytic.Calls.Last().Value!;
        // The 2.5 seconds run are reported as the unsigned whole number 2. The u suffix matters,
        // because the value is compared as a boxed object.
        Assert.Equal(new KeyValuePair<string, object>("Timer", 2u), Assert.Single(quit));
    }

    [Fact]
    public void With_tracking_switched_off_the_tracker_removes_itself()
    {
        AppSetting.EnableTrackEvent = false;
        var host = new HeadlessHost(0.1f).Start();
        var tracker = AnalyticDefault.Instance;
        // Eleven seconds is past the ten-second start, so the empty call list cannot be explained
        // by stopping too early. The assertion on tracker relies on its conversion to bool, which
        // is false once the object is gone.
        host.RunFor(11);
        Assert.False(tracker);
        Assert.Empty(_analytic.Calls);
    }
}
