namespace Tarnel;

/// <summary>An ad adapter: drives one ad network SDK.</summary>
public interface IAdvertising
{
    /// <summary>Starts the network SDK; <paramref name="onInitialized"/> gets the outcome once it is known.</summary>
    void Init(Action<bool> onInitialized);

    bool IsAdsAvaiable(AdsFormat type);

    void ShowBanner(bool isShowOrHide, string param);

    void ShowInterstitial(string param);

    void ShowVideoReward(string param);

    void ShowCustomAds(AdsFormat type, string param);

    /// <summary>The network that served the last ad of <paramref name="adUnitId"/> (mediation).</summary>
    string GetNetworkName(string adUnitId);

    void ShowDebugger();
}
