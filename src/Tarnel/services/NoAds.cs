/*
 * Fills the registry so that show calls find no ad instead of throwing for want of an adapter.
 */
using Engine;

namespace Tarnel;

/// <summary>An ad adapter that initialises at once and never has an ad.</summary>
public sealed class NoAds : AdsAbstract
{
    public override void Init(Action<bool> onInitialized)
    {
        Debug.Log("NoAds is initializing...");
        // Reports synchronously, so success is recorded before Register lists this adapter.
        onInitialized?.Invoke(true);
    }

    /// <summary>
    /// Bypasses the base check, so no AdRequest is created by asking.
    /// </summary>
    public override bool IsAdsAvaiable(AdsFormat type) => false;

    public override string GetNetworkName(string adUnitId) => "NoAds";

    public override void ShowBanner(bool isShowOrHide, string param) { }

    public override void ShowCustomAds(AdsFormat type, string param) { }

    public override void ShowInterstitial(string param) { }

    public override void ShowVideoReward(string param) { }

    public override void ShowDebugger() { }
}
