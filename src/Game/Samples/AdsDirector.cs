using Engine;
using Game.Services;
using Tarnel;

namespace Game.Samples;

/// <summary>
/// Asks for the banner once the ad network has set it up (the policy asks only once and only when a banner
/// is available, and this scene may open before the network is ready), and for one interstitial when one is available.
/// </summary>
public sealed class AdsDirector : Component
{
    private bool _bannerAsked;
    private bool _asked;

    protected override void Update()
    {
        if (!_bannerAsked && ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Banner))
        {
            _bannerAsked = true;
            AdsController.Instance.ShowBannerAds();
        }
        if (_asked || !ModuleHandler.Ads.IsAdsAvaiable(AdsFormat.Interstitial)) return;
        _asked = true;
        AdsController.Instance.ShowInterstitialAdsInComplete(static () => Log.Info("[AdsScene] Interstitial closed."));
    }
}
