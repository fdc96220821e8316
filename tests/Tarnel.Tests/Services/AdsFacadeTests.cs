/*
 * Exercises the ads facade and its per-format requests: adapter choice, load retries, the gap
 * between ads, callback order and waiting banners. The constructor loads the application and
 * registers one recording analytic and one FakeAds; the tests then play the ad network by raising
 * the request's On...Event methods. Two clocks matter. Retries follow game time and advance with
 * _host frames, while the gap countdown waits on _clock and advances only through its Second
 * method. Tests that need a facade without the registered adapter call TarnelRuntime.Reset first.
 */
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Services;

[Collection("Engine")]
public sealed class AdsFacadeTests : EngineTestBase
{
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log;
    private readonly RecordingAnalytic _analytic = new();
    private readonly FakeAds _ads = new();
    private readonly ManualDelays _clock = new();

    /// <summary>
    /// The order matters: the settings asset and the game module are registered before Load, and
    /// the log recorder exists before the adapters register, so the registration message can be
    /// asserted later.
    /// </summary>
    public AdsFacadeTests()
    {
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => new AppSetting { enableAutoAnalytic = true, isDebugMode = true });
        ModuleRegistry.Register("Tarnel.Tests.EmptyModule");
        ModuleRegistry.GameModule = "Tarnel.Tests.EmptyModule";
        _log = new LogRecorder();
        // Each frame is 0.1 s of game time, the figure the retry test uses to turn frames into
        // seconds.
        _host = StartHost(0.1f);
        TarnelApplication.Instance.Load();
        // Replaces the real delay before any countdown can start, so that no test has to wait out
        // a gap in real seconds.
        ModuleHandler.Ads.Delay = _clock.Delay;
        ModuleHandler.Analytic.Register(_analytic);
        ModuleHandler.Ads.Register(_ads);
    }

    /// <summary>
    /// Filters the recorded calls anew on each read, so a count taken earlier can be used to skip
    /// old events later.
    /// </summary>
    private IEnumerable<string> Events => _analytic.Events;

    /// <summary>
    /// Reset removes the adapter registered in the constructor. The message is compared character
    /// by character, so its spelling is part of what is fixed here.
    /// </summary>
    [Fact]
    public void Without_a_registered_adapter_every_question_raises_the_fixed_error()
    {
        TarnelRuntime.Reset();
        var e = Assert.Throws<NotImplementedException>(() => ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Interstitial));
        Assert.Equal("Please Implement IAdvertising and Register to ModuleHanler.Ads or Use ModuleHanler.Ads.Register(new AdsDefault());", e.Message);
        Assert.Throws<NotImplementedException>(() => ModuleHandler.Ads.ShowInterstitial());
    }

    /// <summary>
    /// The null InitCallback proves that Init was never called on the second instance.
    /// </summary>
    [Fact]
    public void A_second_adapter_of_a_registered_class_is_ignored_and_not_initialised()
    {
        var second = new FakeAds();
        ModuleHandler.Ads.Register(second);
        Assert.Null(second.InitCallback);
        Assert.Same(_ads, Assert.Single(ModuleHandler.Ads.Adapters));
    }

    /// <summary>
    /// FakeAds has no entry in Ready and so reports no ad. The fallback has to be an OtherAds,
    /// since a second FakeAds would be ignored at registration.
    /// </summary>
    [Fact]
    public void A_preferred_adapter_without_an_ad_falls_back_to_one_that_has_one()
    {
        var other = new OtherAds();
        ModuleHandler.Ads.Register(other);
        _ads.Setup(AdsFormat.Interstitial);
        other.Setup(AdsFormat.Interstitial);
        other.Ready[AdsFormat.Interstitial] = true;

        Assert.True(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Interstitial, typeof(FakeAds)));
        Assert.Same(other, ModuleHandler.Ads.GetAdsAvailable(AdsFormat.Interstitial, typeof(FakeAds)));
    }

    /// <summary>
    /// Nothing is ready, so the show is refused. The onDismissed passed to it must then be
    /// discarded and not overwrite the callback already stored on the request.
    /// </summary>
    [Fact]
    public void A_show_that_finds_no_adapter_returns_false_and_leaves_the_callbacks()
    {
        var request = _ads.Setup(AdsFormat.Interstitial);
        Action dismissed = () => { };
        request.callbackAdsDismissed = dismissed;

        Assert.False(ModuleHandler.Ads.ShowInterstitial(onDismissed: () => { }));
        Assert.Same(dismissed, request.callbackAdsDismissed);
        Assert.Empty(_ads.Shown);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_32_seconds_of_game_time_and_a_success_resets_the_back_off()
    {
        var request = _ads.Setup(AdsFormat.Interstitial);
        // Initialising the request performs the first load by itself; the retries are counted on
        // top of it.
        Assert.Equal(1, _ads.Loads[AdsFormat.Interstitial]);
        var delays = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            request.OnLoadFailedEvent("unit-1", 2);
            int before = _ads.Loads[AdsFormat.Interstitial], frames = 0;
            // Steps frames until the load count rises, so 20 frames of 0.1 s are recorded as 2.
            // The cap of 1000 frames, or 100 s, lies far above the longest wait and turns a
            // missing retry into a failed comparison instead of an endless loop.
            while (_ads.Loads[AdsFormat.Interstitial] == before && frames < 1000) { _host.Frame(); frames++; }
            delays.Add((int)Math.Round(frames * 0.1));
        }
        // The wait doubles with each failure and is capped at 32: the sixth would be 64 and is
        // held at 32.
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 32 }, delays);

        request.OnLoadedEvent("unit-1");
        Assert.Equal(0, request.RetryAttempt);
        request.OnLoadFailedEvent("unit-1", 2);
        int n = _ads.Loads[AdsFormat.Interstitial];
        // After a success the next failure waits 2 s again: nothing has loaded at 1.9 s, and
        // exactly one load has happened by 2.1 s.
        _host.RunFor(1.9f);
        Assert.Equal(n, _ads.Loads[AdsFormat.Interstitial]);
        _host.RunFor(0.2f);
        Assert.Equal(n + 1, _ads.Loads[AdsFormat.Interstitial]);
    }

    /// <summary>
    /// Sixty seconds of frames at time scale 0 trigger nothing. The pending retry is not lost
    /// either: it runs about 2 s after time moves again.
    /// </summary>
    [Fact]
    public void No_retry_happens_while_game_time_stands_still()
    {
        var request = _ads.Setup(AdsFormat.Interstitial);
        Time.TimeScale = 0;
        request.OnLoadFailedEvent("unit-1", 2);
        _host.RunFor(60);
        Assert.Equal(1, _ads.Loads[AdsFormat.Interstitial]);
        Time.TimeScale = 1;
        _host.RunFor(2.1f);
        Assert.Equal(2, _ads.Loads[AdsFormat.Interstitial]);
    }

    [Fact]
    public void The_request_duration_spans_from_the_first_attempt_to_the_success()
    {
        var request = _ads.Setup(AdsFormat.Interstitial);
        float start = Time.RealtimeSinceStartup;
        request.OnLoadFailedEvent("unit-1", 1);
        // The two runs just exceed the back-offs of 2 s and 4 s. If a failure or retry restarted
        // the measurement, the duration would come out far below the 6 s asserted at the end.
        _host.RunFor(2.05f);
        request.OnLoadFailedEvent("unit-1", 1);
        _host.RunFor(4.05f);
        request.OnLoadedEvent("unit-1");
        Assert.InRange(request.RequestDuration, Time.RealtimeSinceStartup - start - 0.01f, Time.RealtimeSinceStartup - start + 0.01f);
        Assert.True(request.RequestDuration > 6);
    }

    /// <summary>
    /// The dismissal callback and the new request both still see a gap of 0; the 20 seconds are set
    /// only after them. Moving that step earlier would change what these callbacks observe.
    /// </summary>
    [Fact]
    public void A_close_runs_showing_off_then_dismissal_then_request_then_gap_then_the_dismiss_event()
    {
        var request = _ads.Setup(AdsFormat.Interstitial, gap: 20);
        _ads.Ready[AdsFormat.Interstitial] = true;
        var order = new List<string>();
        request.IsShowing.SubscribeOnChange(v => order.Add("showing " + v));
        _ads.OnRequest = r => order.Add("request, gap " + r.CurrentTimeWaitBetweenAds);
        Assert.True(ModuleHandler.Ads.ShowInterstitial(onDismissed: () => order.Add("dismissed, gap " + ModuleHandler.Ads.AdsRequests[0].CurrentTimeWaitBetweenAds)));
        request.OnDisplayedEvent("unit-1");
        // Drops what opening the ad recorded, so the list holds the steps of the close alone.
        order.Clear();
        int eventsBefore = Events.Count();

        request.OnHiddentEvent("unit-1");

        Assert.Equal(new[] { "showing False", "dismissed, gap 0", "request, gap 0" }, order);
        Assert.Equal(20, request.CurrentTimeWaitBetweenAds);
        Assert.Equal(new[] { "Request_Interstitial", "Dismiss_Interstitial" }, Events.Skip(eventsBefore));
        Assert.Equal(1, request.WatchAdsCount);
    }

    /// <summary>
    /// Time scale is 0 throughout, which shows that the gap does not depend on game time. After
    /// second s the remaining wait is 20 - s, from 19 down to 1, and the loaded ad stays
    /// unavailable each time.
    /// </summary>
    [Fact]
    public void After_a_close_the_format_waits_20_wall_clock_seconds_even_with_an_ad_loaded()
    {
        var request = _ads.Setup(AdsFormat.Interstitial, gap: 20);
        _ads.Ready[AdsFormat.Interstitial] = true;
        request.OnHiddentEvent("unit-1");
        Time.TimeScale = 0;
        for (int s = 1; s < 20; s++)
        {
            float expected = 20 - s;
            _clock.Second(_host, () => request.CurrentTimeWaitBetweenAds == expected);
            Assert.False(request.IsAdsAvaiable());
        }
        _clock.Second(_host, () => request.CurrentTimeWaitBetweenAds == 0);
        // One more frame is run after the counter reaches 0, before availability and the end of
        // the countdown are checked.
        _host.Frame();
        Assert.True(request.IsAdsAvaiable());
        Assert.False(request.IsCountdownRunning);
    }

    /// <summary>
    /// Each running countdown holds one pending delay, so a second task would raise Pending to 2.
    /// The next second gives 19, counted from the new value and not from 5.
    /// </summary>
    [Fact]
    public void Writing_the_gap_while_a_countdown_runs_resets_the_seconds_without_a_second_task()
    {
        var request = _ads.Setup(AdsFormat.Interstitial, gap: 20);
        request.CurrentTimeWaitBetweenAds = 5;
        Assert.Equal(1, _clock.Pending);
        request.CurrentTimeWaitBetweenAds = 20;
        Assert.Equal(1, _clock.Pending);
        _clock.Second(_host, () => request.CurrentTimeWaitBetweenAds == 19);
        Assert.Equal(1, _clock.Pending);
    }

    /// <summary>
    /// The configured gap length decides: with a length of 0, a remaining wait of 20 is ignored.
    /// </summary>
    [Fact]
    public void Without_a_gap_length_the_countdown_does_not_block()
    {
        var request = _ads.Setup(AdsFormat.Interstitial, gap: 0);
        _ads.Ready[AdsFormat.Interstitial] = true;
        request.CurrentTimeWaitBetweenAds = 20;
        Assert.True(request.IsAdsAvaiable());
    }

    /// <summary>
    /// The player never saw the ad, but code waiting for its dismissal must still continue. The 2
    /// loads are the one from Setup and the new request after the failure, whose event comes before
    /// the failure event.
    /// </summary>
    [Fact]
    public void A_failed_display_re_requests_and_still_runs_the_dismissal_callback()
    {
        var request = _ads.Setup(AdsFormat.Interstitial);
        _ads.Ready[AdsFormat.Interstitial] = true;
        int dismissed = 0;
        bool? displayed = null;
        ModuleHandler.Ads.ShowInterstitial(onDismissed: () => dismissed++);
        request.callbackAdsDisplay = ok => displayed = ok;

        request.OnDisplayFailedEvent("unit-1", 5);

        Assert.Equal(1, dismissed);
        Assert.False(displayed);
        Assert.Equal(2, _ads.Loads[AdsFormat.Interstitial]);
        Assert.Equal("Display_Interstitial_Failed", Events.Last());
    }

    [Fact]
    public void A_banner_asked_before_its_request_exists_waits_once_and_shows_when_initialised_and_loaded()
    {
        _ads.Ready[AdsFormat.Banner] = true;
        // Returns true although nothing is shown yet: the call was accepted and is waiting.
        Assert.True(ModuleHandler.Ads.ShowBanner(true));
        Assert.Contains("Debug [FakeAds] Waiting Banner Init...", _log.Of(LogType.Log));
        Assert.Empty(_ads.Shown);

        var request = _ads.Setup(AdsFormat.Banner);
        // Initialisation alone is not enough, even with Ready set; the banner also waits for the
        // loaded event.
        Assert.Empty(_ads.Shown);
        request.OnLoadedEvent("unit-1");
        Assert.Equal(new[] { "Banner:True" }, _ads.Shown);

        // Later flag changes do not repeat the call.
        request.OnLoadFailedEvent("unit-1", 1);
        request.OnLoadedEvent("unit-1");
        Assert.Equal(new[] { "Banner:True" }, _ads.Shown);
    }

    /// <summary>
    /// Hiding without waiting reaches the adapter at once and cancels the pending show, so the
    /// later load must not add "Banner:True".
    /// </summary>
    [Fact]
    public void A_banner_hidden_while_its_show_waits_is_never_shown()
    {
        _ads.Ready[AdsFormat.Banner] = true;
        var request = _ads.Setup(AdsFormat.Banner);
        ModuleHandler.Ads.ShowBanner(true);
        Assert.Contains("Debug [FakeAds] Waiting Banner Loading...", _log.Of(LogType.Log));
        ModuleHandler.Ads.ShowBanner(false, isWaitUtilAvaiable: false);

        request.OnLoadedEvent("unit-1");

        Assert.Equal(new[] { "Banner:False" }, _ads.Shown);
        Assert.False(request.IsShowing.Value);
    }

    [Fact]
    public void Repeated_waiting_banner_calls_keep_one_pending_wait()
    {
        _ads.Ready[AdsFormat.Banner] = true;
        var request = _ads.Setup(AdsFormat.Banner);
        for (int i = 0; i < 5; i++) ModuleHandler.Ads.ShowBanner(true);
        // Five calls leave a single subscriber on the availability flag; otherwise one load would
        // show the banner several times.
        Assert.Equal(1, request.IsAvaiable.CountSubscribers());
        request.OnLoadedEvent("unit-1");
        Assert.Equal(new[] { "Banner:True" }, _ads.Shown);
    }

    /// <summary>
    /// The constructor's Register call already handed FakeAds its callback. Invoking it here plays
    /// the network's late answer, after the test has subscribed.
    /// </summary>
    [Fact]
    public void Registration_initialises_the_adapter_and_its_report_sets_the_flag_and_raises_the_event()
    {
        var reports = new List<(AdsAbstract, bool)>();
        ModuleHandler.Ads.OnSdkInitialized += (a, ok) => reports.Add((a, ok));
        Assert.False(_ads.IsNetworkInited.Value);
        _ads.InitCallback!(true);
        Assert.True(_ads.IsNetworkInited.Value);
        Assert.Equal(new[] { ((AdsAbstract)_ads, true) }, reports);
        Assert.Contains("[FakeAds] Has been subscribed to ads list.", _log.Of(LogType.Log));
    }

    /// <summary>
    /// The log keeps the network name in its original case, whereas analytics events send it in
    /// lower case.
    /// </summary>
    [Fact]
    public void The_display_debug_line_counts_from_one()
    {
        var request = _ads.Setup(AdsFormat.Interstitial);
        request.OnDisplayedEvent("unit-1");
        Assert.Contains("Debug [FakeAds] Has displayed 'Interstitial', network: MixedCaseNet, timer: 1", _log.Of(LogType.Log));
    }

    /// <summary>
    /// GetAdRequest hands out a request that was never initialised. Asking it to load only logs a
    /// warning, and it reports no ad instead of throwing.
    /// </summary>
    [Fact]
    public void An_uninitialised_request_warns_when_asked_to_load()
    {
        var request = _ads.GetAdRequest(AdsFormat.RewardVideo);
        request.Request();
        Assert.Contains("Debug [FakeAds] AdRequest: RewardVideo, need Initialize before call.", _log.Of(LogType.Warning));
        Assert.False(request.IsAdsAvaiable());
    }

    /// <summary>
    /// With inert adapters registered the facade answers false; with none at all it throws, as
    /// tested above.
    /// </summary>
    [Fact]
    public void Inert_adapters_never_have_an_ad()
    {
        TarnelRuntime.Reset();
        var noAds = new NoAds();
        ModuleHandler.Ads.Register(noAds);
        ModuleHandler.Ads.Register(new AdsDefault());
        Assert.True(noAds.IsNetworkInited.Value);
        Assert.False(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Banner));
        Assert.False(ModuleHandler.Ads.ShowInterstitial());
    }
}
