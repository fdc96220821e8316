/*
 * Simulates an ad SDK inside the game window, driven by the per-frame update and GUI passes. Load
 * and initialise requests only store a due time; Update compares these with unscaled time, flips
 * the loaded or ready flags and raises the matching notification. Showing an interstitial consumes
 * the ready flag, freezes scaled time and sets a closing time, and CloseInterstitial undoes that
 * from either the timeout or the close button. OnGUI draws whatever the flags say, while a
 * separate canvas shield keeps taps away from the game's UI below. A new interstitial has to be
 * loaded before each show.
 */
using System.Globalization;
using Engine;
using Tarnel;

namespace Game.Services;

/// <summary>
/// The desktop stand-in of the ad mediation SDK: initialises and loads after short delays (a load fails while the device is offline), draws the banner as
/// a strip at the bottom of the window and an interstitial as a full-window panel with a countdown that closes
/// itself or on its close button. While an interstitial covers the window the game's scaled time stands still.
/// Timers run in unscaled time; notifications are raised from this component's update, on the main thread.
/// </summary>
public sealed class DesktopAdNetwork : Singleton<DesktopAdNetwork>, IApplovinSdk
{
    public const float InitDelay = 1.0f;
    public const float BannerLoadDelay = 1.0f;
    public const float InterstitialLoadDelay = 2.0f;
    public const float InterstitialSeconds = 5.0f;
    public const float BannerHeight = 150f;
    public const string NetworkName = "DesktopHouseAds";

    /// <summary>Error code of a show asked while no interstitial is loaded.</summary>
    public const int ErrorNotReady = -24;

    /// <summary>Error code of a load while the device has no connection.</summary>
    public const int ErrorNoConnection = -1009;

    public event Action<ApplovinSdkConfiguration>? SdkInitialized;
    public event Action<string>? BannerLoaded;
    /// <summary>
    /// The integer in this and the other failure notifications is the error code, ErrorNoConnection
    /// for loads and ErrorNotReady for shows.
    /// </summary>
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, int>? InterstitialDisplayFailed;

    /// <summary>
    /// Three states: negative means not requested, a time from zero up means due then, and
    /// float.MaxValue means already reported. The last state keeps InitializeSdk from starting a
    /// second run.
    /// </summary>
    [NonSerialized] private float _initAt = -1;
    [NonSerialized] private string? _bannerUnit;
    /// <summary>
    /// Due time of the running banner load in unscaled seconds, or -1 when none is running.
    /// </summary>
    [NonSerialized] private float _bannerLoadAt = -1;
    [NonSerialized] private bool _bannerLoaded;
    /// <summary>
    /// What the caller asked for, kept apart from _bannerLoaded so that ShowBanner may come before
    /// the load ends; the strip appears once both are true.
    /// </summary>
    [NonSerialized] private bool _bannerVisible;
    [NonSerialized] private Color _bannerBackground = Color.Black;
    [NonSerialized] private string? _interUnit;
    [NonSerialized] private float _interLoadAt = -1;
    /// <summary>
    /// A loaded interstitial that has not been shown yet. ShowInterstitial clears it, so one load
    /// pays for one show.
    /// </summary>
    [NonSerialized] private bool _interReady;
    [NonSerialized] private bool _interShowing;
    /// <summary>
    /// Set by ShowInterstitial and cleared by the next Update, which raises InterstitialDisplayed
    /// then instead of inside the caller's own call.
    /// </summary>
    [NonSerialized] private bool _interDisplayPending;
    [NonSerialized] private float _interCloseAt;
    /// <summary>
    /// The game's time scale from just before the interstitial froze it, put back on close or on
    /// destroy.
    /// </summary>
    [NonSerialized] private float _savedTimeScale = 1;
    /// <summary>
    /// Notifications put off until the next Update, so that a caller of ShowInterstitial is not
    /// called back before its call has returned.
    /// </summary>
    [NonSerialized] private readonly Queue<Action> _pending = new();
    /// <summary>
    /// Units with at least one successful load. Entries are not removed, which is why
    /// GetAdNetworkName still answers after the ad has closed.
    /// </summary>
    [NonSerialized] private readonly HashSet<string> _servedUnits = new(StringComparer.Ordinal);
    [NonSerialized] private SceneObject? _inputShield;
    [NonSerialized] private Engine.UI.LayoutRect? _panelShield, _bannerShield;
    [NonSerialized] private GuiStyle? _strip, _badge, _stripText, _backdrop, _card, _title, _body, _count, _close, _cta, _clickArea;

    /// <summary>Whether the banner strip is drawn.</summary>
    public bool IsBannerVisible => _bannerVisible && _bannerLoaded;

    /// <summary>Whether the interstitial panel covers the window.</summary>
    public bool IsInterstitialShowing => _interShowing;

    /// <summary>Whole seconds left before the panel closes itself.</summary>
    public int SecondsLeft => _interShowing ? (int)MathF.Ceiling(MathF.Max(0, _interCloseAt - Time.UnscaledTime)) : 0;

    protected override void Init()
    {
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
    }

    public void SetSdkKey(string sdkKey) { }

    public void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> identifiers) { }

    public void SetVerboseLogging(bool enabled) { }

    public void SetHasUserConsent(bool consent) { }

    public void InitializeSdk()
    {
        // Repeated calls neither restart the delay nor raise SdkInitialized again, because _initAt
        // is negative only before the first call.
        if (_initAt < 0) _initAt = Time.UnscaledTime + InitDelay;
    }

    public void CreateBanner(string adUnitId)
    {
        _bannerUnit = adUnitId;
        // Re-creating a banner takes the strip off the screen until the new load succeeds. The
        // visibility request is left alone, so no second ShowBanner is needed.
        _bannerLoaded = false;
        _bannerLoadAt = Time.UnscaledTime + BannerLoadDelay;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => _bannerBackground = color;

    public void ShowBanner(string adUnitId)
    {
        _bannerVisible = true;
        UpdateInputShield();
    }

    public void HideBanner(string adUnitId)
    {
        _bannerVisible = false;
        UpdateInputShield();
    }

    public void LoadInterstitial(string adUnitId)
    {
        _interUnit = adUnitId;
        // With an ad already waiting, no timer starts and no further InterstitialLoaded is raised.
        // During a show the flag is already false, so the next ad can load behind the panel;
        // IsInterstitialReady reports it only after the panel closes.
        if (_interReady) return;
        _interLoadAt = Time.UnscaledTime + InterstitialLoadDelay;
    }

    public bool IsInterstitialReady(string adUnitId) => _interReady && !_interShowing && adUnitId == _interUnit;

    public void ShowInterstitial(string adUnitId)
    {
        if (!IsInterstitialReady(adUnitId))
        {
            _pending.Enqueue(() => InterstitialDisplayFailed?.Invoke(adUnitId, ErrorNotReady));
            return;
        }
        _interReady = false;
        _interShowing = true;
        _interDisplayPending = true;
        _interCloseAt = Time.UnscaledTime + InterstitialSeconds;
        // The scale must be saved before it is zeroed, or closing would restore 0 and leave the
        // game frozen. The countdown uses unscaled time and so keeps running.
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        UpdateInputShield();
    }

    public void ShowRewardedAd(string adUnitId) => Log.Info("[DesktopAdNetwork] No rewarded unit is set up.");

    public void HideMRec(string adUnitId) { }

    public void ShowMediationDebugger() => Log.Info("[DesktopAdNetwork] The desktop stand-in has no mediation debugger.");

    /// <summary>The network of the unit's last ad: known from its first load on, also after that ad has closed.</summary>
    public string? GetAdNetworkName(string adUnitId) => adUnitId != null && _servedUnits.Contains(adUnitId) ? NetworkName : null;

    /// <summary>Closes the interstitial panel now, as its close button does.</summary>
    public void CloseInterstitial()
    {
        if (!_interShowing) return;
        _interShowing = false;
        // If the panel closes before the next Update, the pending display notice is dropped, so
        // InterstitialDisplayed cannot arrive after InterstitialHidden.
        _interDisplayPending = false;
        // Restores only while the scale is still 0, so a scale that other code set during the ad
        // is kept.
        if (Time.TimeScale == 0) Time.TimeScale = _savedTimeScale;
        UpdateInputShield();
        var unit = _interUnit ?? "";
        // Raised last, when the state is already closed, so a handler can load the next ad or
        // check readiness at once. It runs inside the caller: in Update on timeout, in OnGUI after
        // a press of the close button.
        InterstitialHidden?.Invoke(unit);
    }

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        while (_pending.Count > 0) _pending.Dequeue()();
        if (_initAt >= 0 && now >= _initAt)
        {
            // Marked as done before the handlers run, so a handler that calls InitializeSdk again
            // has no effect.
            _initAt = float.MaxValue;
            SdkInitialized?.Invoke(new ApplovinSdkConfiguration(ConsentDialogApplies: false, UserGaveConsent: false));
        }
        if (_bannerLoadAt >= 0 && now >= _bannerLoadAt)
        {
            // The timer is cleared before the notification because a failure handler may call
            // CreateBanner to retry; clearing it afterwards would wipe out the new due time. The
            // interstitial timer below follows the same order.
            _bannerLoadAt = -1;
            // The connection is checked when the delay ends, not when the load was requested, so
            // going offline in between makes the load fail.
            if (Offline) BannerLoadFailed?.Invoke(_bannerUnit ?? "", ErrorNoConnection);
            else
            {
                _bannerLoaded = true;
                _servedUnits.Add(_bannerUnit ?? "");
                BannerLoaded?.Invoke(_bannerUnit ?? "");
            }
        }
        if (_interLoadAt >= 0 && now >= _interLoadAt)
        {
            _interLoadAt = -1;
            if (Offline) InterstitialLoadFailed?.Invoke(_interUnit ?? "", ErrorNoConnection);
            else
            {
                _interReady = true;
                _servedUnits.Add(_interUnit ?? "");
                InterstitialLoaded?.Invoke(_interUnit ?? "");
            }
        }
        // Handled before the timeout check, so even when one long frame spans the whole show,
        // InterstitialDisplayed comes before InterstitialHidden.
        if (_interDisplayPending)
        {
            _interDisplayPending = false;
            InterstitialDisplayed?.Invoke(_interUnit ?? "");
        }
        if (_interShowing && now >= _interCloseAt) CloseInterstitial();
        // Runs each frame because a finished load can make the banner visible without a ShowBanner
        // call, and because the canvas scale factor may change with the window.
        UpdateInputShield();
    }

    /// <summary>Sort order of the layer that keeps the pointer off the game's UI under the banner strip and the interstitial.</summary>
    public const int InputShieldSortOrder = short.MaxValue;

    // Elements above every canvas take the taps meant for the banner strip and the interstitial panel, so no game
    // button beneath them fires (the ads themselves are immediate-mode GUI and keep their own buttons).
    private void UpdateInputShield()
    {
        bool panel = _interShowing, banner = IsBannerVisible;
        // The shield canvas is built on first need; after that it stays and only its two elements
        // are switched on and off.
        if (!panel && !banner && !_inputShield) return;
        if (!_inputShield)
        {
            var canvas = Engine.UI.UiFactory.Canvas("AdInputShield", InputShieldSortOrder);
            canvas.Transform.SetParent(Transform, worldPositionStays: false);
            _panelShield = ShieldElement(canvas, "Panel");
            _panelShield.SetStretch();
            _bannerShield = ShieldElement(canvas, "Banner");
            _bannerShield.Set(new System.Numerics.Vector2(0, 1), System.Numerics.Vector2.One, new System.Numerics.Vector2(0.5f, 1),
                System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
            _inputShield = canvas.SceneObject;
        }
        _panelShield!.SceneObject.SetActive(panel);
        _bannerShield!.SceneObject.SetActive(banner);
        // The strip is drawn in GUI units but the shield is sized in canvas units, hence the
        // division: with a scale factor of 1.5, a height of 150 becomes 100.
        if (banner) _bannerShield.SizeDelta = new System.Numerics.Vector2(0, BannerHeight / Engine.UI.Canvas.ScaleFactor);
    }

    private static Engine.UI.LayoutRect ShieldElement(Engine.UI.Canvas canvas, string name)
    {
        var rect = Engine.UI.UiFactory.Element(name, canvas.Transform, System.Numerics.Vector2.Zero);
        // A fully transparent image receives pointer input without hiding the ad or the game.
        rect.SceneObject.AddComponent<Engine.UI.Image>().Color = Color.Clear;
        return rect;
    }

    private static bool Offline => Application.InternetReachability == NetworkReachability.NotReachable;

    protected override void OnDestroy()
    {
        // Destroying the component during an interstitial would otherwise leave the game at time
        // scale 0. No InterstitialHidden is raised on this path.
        if (_interShowing && Time.TimeScale == 0) Time.TimeScale = _savedTimeScale;
    }

    // ---- drawing ----

    protected override void OnGUI()
    {
        if (!IsBannerVisible && !_interShowing) return;
        BuildStyles();
        float w = Screen.Width, h = Screen.Height;
        // The banner goes first so that the interstitial's backdrop is painted over it.
        if (IsBannerVisible) DrawBanner(w, h);
        if (_interShowing) DrawInterstitial(w, h);
    }

    private void DrawBanner(float w, float h)
    {
        var strip = new Rect(0, h - BannerHeight, w, BannerHeight);
        // Assigned on each draw because BuildStyles runs once, while SetBannerBackgroundColor can
        // change the colour later.
        _strip!.Normal.Background = _bannerBackground;
        Gui.Box(strip, null, _strip);
        Gui.Box(new Rect(24, strip.Y + 18, 64, 36), "AD", _badge);
        Gui.Label(new Rect(24, strip.Y + 60, w - 48, 70), "Advertisement \u00b7 your ad could be here", _stripText);
        // The click area is left out while the interstitial is up, so a press on the panel cannot
        // also count as a banner click.
        if (!_interShowing && Gui.Button(new Rect(0, strip.Y, w, BannerHeight), null, _clickArea) && _bannerUnit != null)
            BannerClicked?.Invoke(_bannerUnit);
    }

    private void DrawInterstitial(float w, float h)
    {
        Gui.Box(new Rect(0, 0, w, h), null, _backdrop);
        // Side margins are fixed while top and height scale with the window. At 1080 by 1920 the
        // card starts at (90, 384) and is 900 wide and about 1075 high; the 200-wide ring then
        // starts at x = 90 + 350 = 440.
        var card = new Rect(90, h * 0.2f, w - 180, h * 0.56f);
        Gui.Box(card, null, _card);
        Gui.Box(new Rect(card.X + 40, card.Y + 40, 64, 36), "AD", _badge);
        Gui.Label(new Rect(card.X, card.Y + 130, card.Width, 90), "Advertisement", _title);
        Gui.Label(new Rect(card.X + 60, card.Y + 240, card.Width - 120, 140), "A full-screen ad would play here on a phone.", _body);
        float ring = 200;
        Gui.Box(new Rect(card.X + (card.Width - ring) / 2, card.Y + 420, ring, ring), SecondsLeft.ToString(CultureInfo.InvariantCulture), _count);
        Gui.Label(new Rect(card.X, card.Y + 640, card.Width, 60), "closes by itself", _body);
        if (Gui.Button(new Rect(card.X + 120, card.YMax - 190, card.Width - 240, 110), "Learn more", _cta))
            InterstitialClicked?.Invoke(_interUnit ?? "");
        if (Gui.Button(new Rect(card.XMax - 130, card.Y + 30, 100, 100), "X", _close)) CloseInterstitial();
    }

    private void BuildStyles()
    {
        // _strip is the marker for the whole set: once it exists, all styles are taken as built.
        if (_strip != null) return;
        var white = new Color(0.96f, 0.97f, 0.99f);
        _strip = new GuiStyle("adstrip");
        _strip.Normal.Outline = new Color(1, 1, 1, 0.18f);
        _strip.OutlineWidth = 2;
        _badge = new GuiStyle("adbadge") { FontSize = 24, Bold = true, Alignment = TextAnchor.MiddleCenter, CornerRadius = 8 };
        _badge.Normal.Background = new Color(1f, 0.78f, 0.16f);
        _badge.Normal.TextColor = new Color(0.12f, 0.12f, 0.14f);
        _stripText = new GuiStyle("adtext") { FontSize = 36, Alignment = TextAnchor.MiddleLeft };
        _stripText.Normal.TextColor = white;
        _clickArea = new GuiStyle("adclick");
        _backdrop = new GuiStyle("adbackdrop");
        _backdrop.Normal.Background = new Color(0.04f, 0.05f, 0.08f, 0.92f);
        _card = new GuiStyle("adcard") { CornerRadius = 36, OutlineWidth = 3 };
        _card.Normal.Background = new Color(0.17f, 0.36f, 0.78f);
        _card.Normal.Outline = new Color(1, 1, 1, 0.25f);
        _title = new GuiStyle("adtitle") { FontSize = 72, Bold = true, Alignment = TextAnchor.MiddleCenter };
        _title.Normal.TextColor = white;
        _body = new GuiStyle("adbody") { FontSize = 36, Alignment = TextAnchor.MiddleCenter, WordWrap = true };
        _body.Normal.TextColor = new Color(0.85f, 0.9f, 1f);
        // A corner radius of 100 is half the 200 ring drawn in DrawInterstitial, which makes it a
        // circle. The radii of the close button (50 of 100) and the "Learn more" button (55 of
        // 110) follow the same rule, so change size and radius together.
        _count = new GuiStyle("adcount") { FontSize = 96, Bold = true, Alignment = TextAnchor.MiddleCenter, CornerRadius = 100, OutlineWidth = 6 };
        _count.Normal.TextColor = white;
        _count.Normal.Background = new Color(0, 0, 0, 0.18f);
        _count.Normal.Outline = new Color(1f, 0.78f, 0.16f);
        _close = new GuiStyle("adclose") { FontSize = 44, Bold = true, Alignment = TextAnchor.MiddleCenter, CornerRadius = 50 };
        _close.Normal.Background = new Color(0, 0, 0, 0.35f);
        _close.Hover.Background = new Color(0, 0, 0, 0.55f);
        _close.Active.Background = new Color(0, 0, 0, 0.75f);
        foreach (var st in new[] { _close.Normal, _close.Hover, _close.Active }) st.TextColor = white;
        _cta = new GuiStyle("adcta") { FontSize = 44, Bold = true, Alignment = TextAnchor.MiddleCenter, CornerRadius = 55 };
        _cta.Normal.Background = new Color(1f, 0.78f, 0.16f);
        _cta.Hover.Background = new Color(1f, 0.84f, 0.35f);
        _cta.Active.Background = new Color(0.9f, 0.66f, 0.1f);
        foreach (var st in new[] { _cta.Normal, _cta.Hover, _cta.Active }) st.TextColor = new Color(0.12f, 0.12f, 0.14f);
    }
}
