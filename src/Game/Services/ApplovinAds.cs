using Engine;
using Tarnel;

namespace Game.Services;

/// <summary>
/// The ad adapter for the mediation SDK: a banner at the bottom of the screen and an interstitial, whose SDK
/// notifications drive the facade's requests. The SDK key and the test devices are settings (extra information).
/// </summary>
public sealed class ApplovinAds : AdsAbstract
{
    public const string BannerAdUnitId = "3f9c2a7b41d0e865";
    public const string InterstitialAdUnitId = "b72e05d9c8a41f36";
    public const string RewardedAdUnitId = "";
    public const string MRecAdUnitId = "";

    /// <summary>Extra information key of the SDK key.</summary>
    public const string SdkKeySetting = "MaxSdkKey";

    /// <summary>Extra information key of the test devices' advertising identifiers, comma separated.</summary>
    public const string TestDevicesSetting = "MaxTestDeviceIds";

    /// <summary>Seconds an interstitial stays unavailable after one closed.</summary>
    public const int InterstitialGapSeconds = 20;

    private readonly IApplovinSdk _sdk;
    private Action<bool>? _onInitialized;

    /// <summary>The adapter on the desktop stand-in of the SDK.</summary>
    public ApplovinAds() : this(DesktopAdNetwork.Instance) { }

    public ApplovinAds(IApplovinSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    /// <summary>The advertising identifiers of the test devices, from the settings.</summary>
    public static IReadOnlyList<string> ADVERTISING_IDENTIFIERS_TEST =>
        (AppSetting.GetExtraInfo<string>(TestDevicesSetting) ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override void Init(Action<bool> onInitialized)
    {
        _onInitialized = onInitialized;
        _sdk.SdkInitialized += OnSdkInitialized;
        _sdk.SetVerboseLogging(false);
        _sdk.SetSdkKey(AppSetting.GetExtraInfo<string>(SdkKeySetting) ?? "");
        _sdk.SetTestDeviceAdvertisingIdentifiers(ADVERTISING_IDENTIFIERS_TEST);
        _sdk.InitializeSdk();
        Debug.Log("Applovin is initializing...");
    }

    private void OnSdkInitialized(ApplovinSdkConfiguration configuration)
    {
        // Consent is only ever set from the player's own answer to a consent dialog that applies to them.
        _sdk.SetHasUserConsent(configuration.ConsentDialogApplies && configuration.UserGaveConsent);
        Debug.Log("MAX SDK Initialized");

        GetAdRequest(AdsFormat.Banner).Initialize(BannerAdUnitId, () =>
        {
            _sdk.CreateBanner(BannerAdUnitId);
            _sdk.SetBannerBackgroundColor(BannerAdUnitId, Color.Black);
        }, static () => true, request =>
        {
            _sdk.BannerLoaded += request.OnLoadedEvent;
            _sdk.BannerLoadFailed += request.OnLoadFailedEvent;
            _sdk.BannerClicked += request.OnClickedEvent;
        });

        GetAdRequest(AdsFormat.Interstitial).Initialize(InterstitialAdUnitId, () => _sdk.LoadInterstitial(InterstitialAdUnitId),
            () => _sdk.IsInterstitialReady(InterstitialAdUnitId), request =>
            {
                _sdk.InterstitialLoaded += request.OnLoadedEvent;
                _sdk.InterstitialLoadFailed += request.OnLoadFailedEvent;
                _sdk.InterstitialClicked += request.OnClickedEvent;
                _sdk.InterstitialHidden += request.OnHiddentEvent;
                _sdk.InterstitialDisplayed += request.OnDisplayedEvent;
                _sdk.InterstitialDisplayFailed += request.OnDisplayFailedEvent;
                request.TimeWaitBetweenAds = InterstitialGapSeconds;
            });

        _onInitialized?.Invoke(true);
    }

    public override string GetNetworkName(string adUnitId)
    {
        var name = _sdk.GetAdNetworkName(adUnitId);
        return string.IsNullOrWhiteSpace(name) ? "Unknown" : name;
    }

    public override void ShowDebugger() => _sdk.ShowMediationDebugger();

    public override void ShowBanner(bool isShowOrHide, string param)
    {
        if (isShowOrHide) _sdk.ShowBanner(BannerAdUnitId);
        else _sdk.HideBanner(BannerAdUnitId);
    }

    public override void ShowInterstitial(string param) => _sdk.ShowInterstitial(InterstitialAdUnitId);

    public override void ShowVideoReward(string param) => _sdk.ShowRewardedAd(RewardedAdUnitId);

    public override void ShowCustomAds(AdsFormat type, string param)
    {
        if (type == AdsFormat.MRec) _sdk.HideMRec(MRecAdUnitId);
    }
}
