namespace Tarnel;

/// <summary>Base of the ad adapters. An adapter is known by its class name: registry key and log name.</summary>
public abstract class AdsAbstract : IAdvertising
{
    /// <summary>The outcome of <see cref="Init"/>; false until it is reported.</summary>
    public readonly DataBind<bool> IsNetworkInited = new(false);

    /// <summary>The adapter's name: its class name.</summary>
    public string Name => GetType().Name;

    public abstract void Init(Action<bool> onInitialized);

    public abstract string GetNetworkName(string adUnitId);

    public abstract void ShowBanner(bool isShowOrHide, string param);

    public abstract void ShowCustomAds(AdsFormat type, string param);

    public abstract void ShowInterstitial(string param);

    public abstract void ShowVideoReward(string param);

    public virtual bool IsAdsAvaiable(AdsFormat type) => GetAdRequest(type).IsAdsAvaiable();

    public abstract void ShowDebugger();

    /// <summary>The facade's request for this adapter's class and <paramref name="type"/>, created on first use.</summary>
    public AdRequest GetAdRequest(AdsFormat type) => ModuleHandler.Ads.GetAdRequest(this, type);
}
