using Engine;

namespace Game.Services;

/// <summary>
/// The calls and notifications of the ad mediation SDK that <see cref="ApplovinAds"/> uses. Every notification
/// carries the ad unit identifier and arrives on the main thread.
/// </summary>
public interface IApplovinSdk
{
    event Action<ApplovinSdkConfiguration>? SdkInitialized;

    event Action<string>? BannerLoaded;
    event Action<string, int>? BannerLoadFailed;
    event Action<string>? BannerClicked;

    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string>? InterstitialClicked;
    event Action<string>? InterstitialHidden;
    event Action<string>? InterstitialDisplayed;
    event Action<string, int>? InterstitialDisplayFailed;

    void SetSdkKey(string sdkKey);
    void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> identifiers);
    void SetVerboseLogging(bool enabled);
    void SetHasUserConsent(bool consent);
    void InitializeSdk();

    /// <summary>Creates (or re-creates) the banner of the unit at the bottom centre of the screen and loads it.</summary>
    void CreateBanner(string adUnitId);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void ShowRewardedAd(string adUnitId);
    void HideMRec(string adUnitId);
    void ShowMediationDebugger();

    /// <summary>The network that served the last ad of the unit; null when there is no information.</summary>
    string? GetAdNetworkName(string adUnitId);
}
