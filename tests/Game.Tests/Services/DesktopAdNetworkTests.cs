/*
 * Plays the built-in desktop ad network in a headless engine, where frames, time and taps are
 * driven by the test. The constructor turns the network's notifications into short texts in one
 * list, and the tests compare that list with what is drawn on screen. Loaded brings the network to
 * the point where a banner and an interstitial can be shown; Find and Click work on the texts in
 * the GUI draw list. Other tests check that ads block taps on game buttons beneath them, that game
 * time is paused and restored, and that the ad adapter can run a full cycle on this network.
 */
using System.Numerics;
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class DesktopAdNetworkTests : IDisposable
{
    private readonly ServiceTestContext _ctx = new();
    private readonly DesktopAdNetwork _net;
    /// <summary>
    /// Notifications in the order raised. Tests read either the whole list or its last entry.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Field initialisers run before this body, so the test context exists by the time Instance is
    /// read.
    /// </summary>
    public DesktopAdNetworkTests()
    {
        _net = DesktopAdNetwork.Instance;
        _net.SdkInitialized += _ => _events.Add("initialised");
        _net.BannerLoaded += _ => _events.Add("banner loaded");
        _net.BannerLoadFailed += (_, code) => _events.Add("banner failed " + code);
        _net.BannerClicked += _ => _events.Add("banner clicked");
        _net.InterstitialLoaded += _ => _events.Add("inter loaded");
        _net.InterstitialDisplayed += _ => _events.Add("inter displayed");
        _net.InterstitialDisplayFailed += (_, code) => _events.Add("inter display failed " + code);
        _net.InterstitialClicked += _ => _events.Add("inter clicked");
        _net.InterstitialHidden += _ => _events.Add("inter hidden");
    }

    public void Dispose() => _ctx.Dispose();

    private HeadlessHost Host => _ctx.Host;

    /// <summary>
    /// Gives the centre of the first text command that matches exactly, or null when the text is
    /// not drawn. It sees the current draw list, so run a frame after a change before calling it. A
    /// rectangle at x 10 with width 40 gives x 30.
    /// </summary>
    private static Vector2? Find(string text)
    {
        foreach (var c in Gui.DrawList.Commands)
            if (c.Kind == GuiDrawKind.Text && c.Text == text)
                return new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2);
        return null;
    }

    private void Click(string text)
    {
        var p = Find(text) ?? throw new Xunit.Sdk.XunitException($"no '{text}' on screen");
        // The tap is scheduled for the next frame, and three frames are run so that it is handled
        // and its effects can be checked.
        Host.Script.Tap(Time.FrameCount + 1, p);
        Host.RunFrames(3);
    }

    private void Loaded()
    {
        _net.InitializeSdk();
        _net.CreateBanner("b");
        _net.LoadInterstitial("i");
        // One wait covers initialisation and both loads, although the loads are requested straight
        // after InitializeSdk. The 0.2 seconds are a margin over the longest step.
        Host.RunFor(DesktopAdNetwork.InterstitialLoadDelay + 0.2f);
    }

    [Fact]
    public void The_network_initialises_and_loads_after_short_delays_and_draws_the_banner_strip_at_the_bottom()
    {
        Loaded();
        Assert.Equal(new[] { "initialised", "banner loaded", "inter loaded" }, _events);
        // Loading alone draws nothing; the strip appears after ShowBanner.
        Assert.Null(Find("AD"));
        _net.ShowBanner("b");
        Host.RunFrames(2);
        var badge = Gui.DrawList.Commands.First(c => c.Kind == GuiDrawKind.Text && c.Text == "AD");
        // Screen y grows downwards, so a badge below this limit lies inside the bottom strip.
        Assert.True(badge.Rect.Y > Screen.Height - DesktopAdNetwork.BannerHeight);
        Assert.NotNull(Find("Advertisement \u00b7 your ad could be here"));
        Click("AD");
        Assert.Equal("banner clicked", _events.Last());
        _net.HideBanner("b");
        Host.RunFrames(2);
        Assert.Null(Find("AD"));
    }

    [Fact]
    public void An_interstitial_stops_game_time_counts_down_and_closes_itself()
    {
        Loaded();
        Assert.True(_net.IsInterstitialReady("i"));
        _net.ShowInterstitial("i");
        Host.Frame();
        Assert.Equal("inter displayed", _events.Last());
        Assert.Equal(0, Time.TimeScale);
        // Taken once the scale is already 0, so the equality below proves that game time stood
        // still while the host ran on.
        float gameTime = Time.Elapsed;
        Host.RunFor(1.05f);
        Assert.Equal(gameTime, Time.Elapsed);
        // Just over a second into the ad, the countdown shows 4.
        Assert.NotNull(Find("4"));
        Assert.NotNull(Find("Advertisement"));

        // With the 1.05 seconds already run, the total is InterstitialSeconds plus 0.05, just past
        // the automatic close.
        Host.RunFor(DesktopAdNetwork.InterstitialSeconds - 1f);

        Assert.Equal("inter hidden", _events.Last());
        Assert.False(_net.IsInterstitialShowing);
        Assert.Equal(1, Time.TimeScale);
        // Showing uses up the loaded ad, so another load is needed before the next show.
        Assert.False(_net.IsInterstitialReady("i"));
    }

    [Fact]
    public void The_close_button_closes_at_once_and_learn_more_reports_a_click()
    {
        Loaded();
        // A scale other than 1 separates restoring the earlier value from simply resetting it to
        // normal speed.
        Time.TimeScale = 0.5f;
        _net.ShowInterstitial("i");
        Host.RunFrames(2);
        Click("Learn more");
        Assert.Contains("inter clicked", _events);
        // The button can still be found after "Learn more", which shows that a click on the ad
        // does not close it.
        Click("X");
        Assert.Equal("inter hidden", _events.Last());
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void While_an_interstitial_covers_the_window_a_game_button_beneath_takes_no_tap()
    {
        var canvas = Engine.UI.UiFactory.Canvas();
        var button = Engine.UI.UiFactory.Button("Under", canvas.Transform, "Under", new Vector2(400, 200), Color.Blue);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Loaded();
        var at = button.SceneObject.GetComponent<Engine.UI.LayoutRect>()!.ScreenRect.Center;
        Host.Script.Tap(Time.FrameCount + 1, at);
        Host.RunFrames(3);
        // This first tap proves that the position hits the button, so the unchanged count under
        // the ad really means the tap was blocked.
        Assert.Equal(1, clicks);

        _net.ShowInterstitial("i");
        Host.RunFrames(2);
        Host.Script.Tap(Time.FrameCount + 1, at);
        Host.RunFrames(3);
        Assert.True(_net.IsInterstitialShowing);
        Assert.Equal(1, clicks);

        Click("X");
        Host.Script.Tap(Time.FrameCount + 1, at);
        Host.RunFrames(3);
        // The count rises by one from the last tap alone; the click on "X" did not reach the game.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_tap_on_the_banner_strip_does_not_reach_a_game_button_beneath_it()
    {
        var canvas = Engine.UI.UiFactory.Canvas();
        var button = Engine.UI.UiFactory.Button("Under", canvas.Transform, "Under", new Vector2(400, 200), Color.Blue);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Loaded();
        var inStrip = new Vector2(Screen.Width / 2f, Screen.Height - DesktopAdNetwork.BannerHeight / 2);
        // 20 pixels above the strip's top edge, to show that only the strip takes taps and not the
        // rest of the screen.
        var aboveStrip = new Vector2(Screen.Width / 2f, Screen.Height - DesktopAdNetwork.BannerHeight - 20);
        // Stretching the button puts both tap points on it; the assertion that follows confirms
        // this for the point in the strip.
        button.SceneObject.GetComponent<Engine.UI.LayoutRect>()!.SetStretch();
        Assert.True(button.SceneObject.GetComponent<Engine.UI.LayoutRect>()!.ScreenRect.Contains(inStrip));

        _net.ShowBanner("b");
        Host.RunFrames(2);
        Host.Script.Tap(Time.FrameCount + 1, inStrip);
        Host.RunFrames(3);
        Assert.Equal("banner clicked", _events.Last());
        Assert.Equal(0, clicks);
        Host.Script.Tap(Time.FrameCount + 1, aboveStrip);
        Host.RunFrames(3);
        Assert.Equal(1, clicks);

        _net.HideBanner("b");
        Host.RunFrames(2);
        Host.Script.Tap(Time.FrameCount + 1, inStrip);
        Host.RunFrames(3);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Showing_without_a_loaded_interstitial_fails_and_offline_loads_fail()
    {
        _net.ShowInterstitial("i");
        Host.Frame();
        Assert.Equal("inter display failed " + DesktopAdNetwork.ErrorNotReady, _events.Last());
        // The connection is cut before the banner is requested, and the failure is reported after
        // the load delay.
        Application.InternetReachability = NetworkReachability.NotReachable;
        _net.CreateBanner("b");
        Host.RunFor(DesktopAdNetwork.BannerLoadDelay + 0.2f);
        Assert.Equal("banner failed " + DesktopAdNetwork.ErrorNoConnection, _events.Last());
    }

    [Fact]
    public void The_network_of_a_units_last_ad_is_known_from_its_load_and_stays_after_it_closes()
    {
        Assert.Null(_net.GetAdNetworkName("i"));
        Loaded();
        _net.ShowInterstitial("i");
        Host.RunFor(DesktopAdNetwork.InterstitialSeconds + 0.2f);
        Assert.Equal("inter hidden", _events.Last());
        _net.LoadInterstitial("i");
        // No frame has run since the new request, so the name still comes from the earlier load
        // and has survived the close.
        Assert.Equal(DesktopAdNetwork.NetworkName, _net.GetAdNetworkName("i"));
        Assert.Equal(DesktopAdNetwork.NetworkName, _net.GetAdNetworkName("b"));
        Assert.Null(_net.GetAdNetworkName("other"));
    }

    [Fact]
    public void Through_the_adapter_the_desktop_network_plays_the_whole_interstitial_cycle()
    {
        var analytic = new DefaultFormAnalytic();
        ModuleHandler.Analytic.Register(analytic);
        ModuleHandler.Ads.Register(new ApplovinAds());
        // The adapter starts the network itself and its loads follow initialisation, so the two
        // delays add up here.
        Host.RunFor(DesktopAdNetwork.InitDelay + DesktopAdNetwork.InterstitialLoadDelay + 0.3f);
        int home = 0;
        AdsController.Instance.ShowInterstitialAdsInComplete(() => home++);
        Host.RunFor(DesktopAdNetwork.InterstitialSeconds + 0.2f);
        Assert.Equal(1, home);
        // Only event names are compared, cut at the first space. The second Request_Interstitial
        // comes before Dismiss_Interstitial: the next ad is requested before the dismissal is
        // reported.
        Assert.Equal(new[] { "Request_Banner", "Request_Interstitial", "Load_Banner", "Load_Interstitial", "Displayed_Interstitial", "Request_Interstitial", "Dismiss_Interstitial" },
            analytic.Events.Select(e => e.Split(' ')[0]));
        Assert.Equal("Dismiss_Interstitial {Network=desktophouseads,AdUnit=" + ApplovinAds.InterstitialAdUnitId + "}", analytic.Events.Last());
    }
}
