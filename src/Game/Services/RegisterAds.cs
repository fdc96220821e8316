using Tarnel;

namespace Game.Services;

/// <summary>Service initialiser: registers the ad network adapter with the ads facade.</summary>
public sealed class RegisterAds : ITarnelServiceInjection
{
    public void OnServiceInit() => ModuleHandler.Ads.Register(new ApplovinAds());
}
