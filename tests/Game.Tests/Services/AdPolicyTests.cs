/*
 * Tests when ads are shown, using a fake SDK that records calls and lets the test raise the
 * network's events. The constructor registers analytics and then the ads module, which starts the
 * SDK; NetworkReady then reports it as initialised and, if wanted, an interstitial as loaded.
 * AdsController decides when to ask for a banner or an interstitial, and the tests count what
 * reaches the fake. PassSeconds moves the clock through the 20 second gap between interstitials.
 */
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class AdPolicyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so the context
    /// is in place before the objects below are created.
    /// </summary>
    private readonly ServiceTestContext _ctx = new();
    private readonly FakeApplovinSdk _sdk = new();
    private readonly DefaultFormAnalytic _analytic = new();
    private readonly ApplovinAds _ads;

    public AdPolicyTests()
    {
        // Analytics goes first, so that events sent by the ads module have a receiver from the
        // start.
        ModuleHandler.Analytic.Register(_analytic);
        _ads = new ApplovinAds(_sdk);
        ModuleHandler.Ads.Register(_ads);
    }

    public void Dispose() => _ctx.Dispose();

    private AdRequest Interstitial => _ads.GetAdRequest(AdsFormat.Interstitial);

    /// <summary>
    /// Reports initialisation before the load, because the interstitial is requested in answer to
    /// initialisation. Passing false leaves that request waiting.
    /// </summary>
    private void NetworkReady(bool interstitialLoaded = true)
    {
        _sdk.RaiseInitialized();
        if (interstitialLoaded) _sdk.RaiseInterstitialLoaded();
    }

    [Fact]
    public void Before_the_network_reports_nothing_is_available_and_the_key_is_set_without_being_logged()
    {
        Assert.False(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Banner));
        Assert.False(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Interstitial));
        Assert.False(_ads.IsNetworkInited.Value);
        Assert.Equal(ServiceTestContext.SdkKey, _sdk.SdkKey);
        // The order is checked as well as the content: logging, key and test devices must all be
        // set before InitializeSdk.
        Assert.Equal(new[] { "SetVerboseLogging:False", "SetSdkKey", "SetTestDevices:2", "InitializeSdk" }, _sdk.Calls);
        Assert.Contains("Applovin is initializing...", _ctx.Lines(LogType.Log));
        // Looks through lines of all log types, since the key could turn up in a warning or an
        // error as easily as in a plain message.
        Assert.DoesNotContain(_ctx.AllLines(), l => l.Contains(ServiceTestContext.SdkKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Consent is true in one case out of four: the dialog applied and the player agreed. An
    /// agreement reported when no dialog applied does not count.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Consent_is_set_only_from_the_players_own_answer(bool dialogApplies, bool gaveConsent, bool expected)
    {
        _sdk.RaiseInitialized(dialogApplies, gaveConsent);
        Assert.Equal(expected, _sdk.Consent);
    }

    [Fact]
    public void When_the_network_is_ready_both_requests_are_set_up_and_loading()
    {
        // Drops the calls made while the constructor started the SDK, so that the list holds what
        // initialisation itself causes.
        _sdk.Calls.Clear();
        NetworkReady(interstitialLoaded: false);
        Assert.Equal(new[]
        {
            "SetHasUserConsent:False",
            "CreateBanner:" + ApplovinAds.BannerAdUnitId, "SetBannerBackgroundColor:black",
            "LoadInterstitial:" + ApplovinAds.InterstitialAdUnitId,
        }, _sdk.Calls);
        Assert.True(_ads.IsNetworkInited.Value);
        Assert.Equal(20, Interstitial.TimeWaitBetweenAds);
        // The banner counts as available as soon as it has been created, whereas the interstitial
        // has to be loaded first. Reward video is not available at all here.
        Assert.True(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Banner));
        Assert.False(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Interstitial));
        Assert.False(ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.RewardVideo));
        Assert.Contains("MAX SDK Initialized", _ctx.Lines(LogType.Log));
        Assert.Equal(new[] { "Request_Banner {Network=unknown,AdUnit=" + ApplovinAds.BannerAdUnitId + "}", "Request_Interstitial {Network=unknown,AdUnit=" + ApplovinAds.InterstitialAdUnitId + "}" }, _analytic.Events);
    }

    [Theory]
    [InlineData(null, "Unknown")]
    [InlineData("  ", "Unknown")]
    [InlineData("SomeNetwork", "SomeNetwork")]
    public void The_network_name_is_Unknown_without_information(string? reported, string expected)
    {
        _sdk.NetworkName = reported;
        Assert.Equal(expected, _ads.GetNetworkName(ApplovinAds.InterstitialAdUnitId));
    }

    [Fact]
    public void The_banner_policy_shows_the_banner_once_loaded_and_hiding_keeps_the_same_banner()
    {
        NetworkReady();
        AdsController.Instance.ShowBannerAds();
        // The request is made before the banner has loaded, so it has to wait; RaiseBannerLoaded
        // then carries it out without a second request.
        Assert.Equal(0, _sdk.Count("ShowBanner"));
        _sdk.RaiseBannerLoaded();
        Assert.Equal(1, _sdk.Count("ShowBanner"));
        Assert.Contains("Request Show Banner.", _ctx.Lines(LogType.Log));

        ModuleHandler.Ads.ShowBanner(false, isWaitUtilAvaiable: false);
        ModuleHandler.Ads.ShowBanner(true, isWaitUtilAvaiable: false);
        Assert.Equal(new[] { "ShowBanner", "HideBanner", "ShowBanner" }, _sdk.Calls.Where(c => c is "ShowBanner" or "HideBanner"));
        // Hiding and showing again must not create a second banner, so the count stays at the one
        // made on initialisation.
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("CreateBanner", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_banner_the_policy_asks_nothing()
    {
        // Asked before the network is ready, when there is no banner to wait for. The request is
        // not remembered, so a banner that loads later stays hidden.
        AdsController.Instance.ShowBannerAds();
        NetworkReady();
        _sdk.RaiseBannerLoaded();
        Assert.Equal(0, _sdk.Count("ShowBanner"));
    }

    private void PassSeconds(int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            // The target is worked out before the clock moves, and each pass then waits until the
            // countdown has dropped by exactly one. Reading it inside the condition would make the
            // target move along with the countdown.
            float expected = Interstitial.CurrentTimeWaitBetweenAds - 1;
            _ctx.Clock.Second(_ctx.Host, () => Interstitial.CurrentTimeWaitBetweenAds == expected);
        }
        // One more frame lets a show that has just become due be carried out before the caller
        // counts calls.
        _ctx.Host.Frame();
    }

    [Fact]
    public void The_first_in_play_interstitial_comes_20_seconds_after_the_first_start_even_with_one_loaded()
    {
        NetworkReady();
        var policy = AdsController.Instance;

        policy.ShowInterstitialAdsInGameplay();

        Assert.Same(Interstitial, policy.InterstitialRequest);
        Assert.True(policy.IsWaitingInterstitial);
        // After 19 of the 20 seconds nothing may be shown, although an interstitial is loaded; the
        // twentieth second triggers it. Stopping on both sides pins the gap to the second.
        PassSeconds(19);
        Assert.Equal(0, _sdk.Count("ShowInterstitial"));
        PassSeconds(1);
        Assert.Equal(1, _sdk.Count("ShowInterstitial"));
        Assert.Contains("Show Interstitial Ads In Gameplay.", _ctx.Lines(LogType.Log));
    }

    [Fact]
    public void After_an_in_play_interstitial_closes_the_next_waits_for_the_gap_and_a_new_load()
    {
        NetworkReady();
        var policy = AdsController.Instance;
        policy.ShowInterstitialAdsInGameplay();
        PassSeconds(20);
        _sdk.RaiseInterstitialDisplayed();
        _sdk.RaiseInterstitialHidden();

        Assert.True(policy.IsWaitingInterstitial);
        // One load came from initialisation and the second from closing the ad, so the next
        // interstitial is already being fetched while the gap runs.
        Assert.Equal(2, _sdk.Count("LoadInterstitial:" + ApplovinAds.InterstitialAdUnitId));
        _sdk.RaiseInterstitialLoaded();
        PassSeconds(19);
        Assert.Equal(1, _sdk.Count("ShowInterstitial"));
        PassSeconds(1);
        Assert.Equal(2, _sdk.Count("ShowInterstitial"));
    }

    [Fact]
    public void A_completed_level_cancels_the_wait_and_the_next_start_shows_at_once_when_one_is_available()
    {
        NetworkReady(interstitialLoaded: false);
        var policy = AdsController.Instance;
        policy.ShowInterstitialAdsInGameplay();
        Assert.True(policy.IsWaitingInterstitial);

        policy.CancelWaitingShowInterAdsInGameplay();

        Assert.False(policy.IsWaitingInterstitial);
        Assert.Contains("Cancel Waiting Show Interstitial Ads In Gameplay", _ctx.Lines(LogType.Log));
        _sdk.RaiseInterstitialLoaded();
        // The countdown goes on after the wait is cancelled. By the end an interstitial is loaded
        // and the gap is over, yet nothing is shown because no one is waiting. The next start can
        // therefore show it at once.
        PassSeconds(20);
        Assert.Equal(0, _sdk.Count("ShowInterstitial"));

        policy.ShowInterstitialAdsInGameplay();
        Assert.Equal(1, _sdk.Count("ShowInterstitial"));
    }

    [Fact]
    public void Returning_to_the_menu_without_an_interstitial_continues_at_once()
    {
        NetworkReady(interstitialLoaded: false);
        int home = 0;
        AdsController.Instance.ShowInterstitialAdsInComplete(() => home++);
        // With nothing loaded the callback runs within the call itself, so the player is not held
        // up on the way to the menu.
        Assert.Equal(1, home);
        Assert.Equal(0, _sdk.Count("ShowInterstitial"));
    }

    [Fact]
    public void Returning_to_the_menu_continues_when_the_interstitial_closes_or_fails_to_display()
    {
        NetworkReady();
        int home = 0;
        AdsController.Instance.ShowInterstitialAdsInComplete(() => home++);
        // While the ad is up the callback must wait. A failure to display has to release it just
        // as closing does, or the player would never get back to the menu.
        Assert.Equal(0, home);
        _sdk.RaiseInterstitialDisplayFailed(-23);
        Assert.Equal(1, home);

        _sdk.RaiseInterstitialLoaded();
        // Adds 10 instead of 1 so that the callbacks can be told apart: 1 + 10 = 11 means each ran
        // once, while a repeat of the first would give 12.
        AdsController.Instance.ShowInterstitialAdsInComplete(() => home += 10);
        _sdk.RaiseInterstitialDisplayed();
        _sdk.RaiseInterstitialHidden();
        Assert.Equal(11, home);
    }

    [Fact]
    public void Failed_loads_reach_analytics_with_their_error_code()
    {
        NetworkReady(interstitialLoaded: false);
        _sdk.RaiseInterstitialLoadFailed(204);
        // The failure is the latest event, after the two requests sent on initialisation. The
        // network is still unknown because no ad has been loaded.
        Assert.Equal("Load_Interstitial_Failed {Network=unknown,AdUnit=" + ApplovinAds.InterstitialAdUnitId + ",ErrorCode=204}", _analytic.Events.Last());
    }
}
