namespace Tarnel;

/// <summary>An inert ad adapter: warns that no SDK is wired and never reports initialisation.</summary>
public sealed class AdsDefault : AdsAbstract
{
    public override void Init(Action<bool> onInitialized)
    {
        if (AppSetting.EnableVerboseLog) Log.Warning("No SDK Ads implement!");
    }

    public override string GetNetworkName(string adUnitId) => "";

    public override void ShowBanner(bool isShowOrHide, string param) { }

    public override void ShowCustomAds(AdsFormat type, string param) { }

    public override void ShowInterstitial(string param) { }

    public override void ShowVideoReward(string param) { }

    public override void ShowDebugger() { }
}
