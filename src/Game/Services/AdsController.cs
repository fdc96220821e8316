using Engine;
using Tarnel;

namespace Game.Services;

/// <summary>
/// The game's ad policy: the banner from the start of the gameplay scene, interstitials during play whenever
/// one is available (the first no earlier than <see cref="TIME_SHOW_ADS"/> seconds after the first Start), and
/// one when the player returns to the menu. Created from the "AdsController" template, kept across scene loads.
/// </summary>
[Resource(TemplateName)]
public sealed class AdsController : Singleton<AdsController>
{
    public const string TemplateName = "AdsController";

    /// <summary>Seconds of the first gap countdown.</summary>
    public const int TIME_SHOW_ADS = 20;

    [NonSerialized] private Routine? _waitForShowingInterAdsInGameplay;
    [NonSerialized] private bool _isFirstTime = true;
    [NonSerialized] private AdRequest? _interAdsReq;

    /// <summary>The stored template: one object carrying the controller.</summary>
    public static SceneObject BuildTemplate()
    {
        var obj = new SceneObject(TemplateName);
        obj.AddComponent<AdsController>();
        return obj;
    }

    /// <summary>Whether the in-play loop is waiting for an interstitial to become available.</summary>
    public bool IsWaitingInterstitial => _waitForShowingInterAdsInGameplay is { IsDone: false };

    /// <summary>The interstitial request found by the first in-play call (none before it).</summary>
    public AdRequest? InterstitialRequest => _interAdsReq;

    protected override void Awake()
    {
        _isFirstTime = true;
    }

    private static bool IsAvailable(AdsFormat format) => ModuleHandler.Ads.IsAdsAvaiable(format);

    /// <summary>Asks for the banner when one is available; it shows once loaded.</summary>
    public void ShowBannerAds()
    {
        Log.Info("Request Show Banner.");
        if (IsAvailable(AdsFormat.Banner))
            ModuleHandler.Ads.ShowBanner(true, null, null, "", null, isWaitUtilAvaiable: true);
    }

    /// <summary>Starts (or continues) the in-play interstitial loop.</summary>
    public void ShowInterstitialAdsInGameplay()
    {
        if (_isFirstTime)
        {
            _interAdsReq = ModuleHandler.Ads.AdsRequests.FirstOrDefault(r => r.FormatType == AdsFormat.Interstitial);
            if (_interAdsReq != null)
            {
                _interAdsReq.CurrentTimeWaitBetweenAds = TIME_SHOW_ADS;
                _isFirstTime = false;
            }
        }
        ShowInterstitialAdsOrWait();
    }

    /// <summary>Shows an interstitial now, or waits for one to become available.</summary>
    public void ShowInterstitialAdsOrWait()
    {
        Log.Info("Request Show Interstitial Ads In Gameplay.");
        if (IsAvailable(AdsFormat.Interstitial))
        {
            Log.Info("Show Interstitial Ads In Gameplay.");
            ModuleHandler.Ads.ShowInterstitial(null, null, ShowInterstitialAdsInGameplay, "");
            return;
        }
        CancelWaitingShowInterAdsInGameplay();
        Log.Info("Wating for Show Interstitial Ads In Gameplay.");
        _waitForShowingInterAdsInGameplay = this.ActionWaitUntil(() => IsAvailable(AdsFormat.Interstitial), ShowInterstitialAdsInGameplay);
    }

    /// <summary>Stops the in-play wait (a level completes, the game-over panel opens); an ad on screen is not affected.</summary>
    public void CancelWaitingShowInterAdsInGameplay()
    {
        Log.Info("Cancel Waiting Show Interstitial Ads In Gameplay");
        _waitForShowingInterAdsInGameplay?.Stop();
    }

    /// <summary>Shows an interstitial before returning to the menu; <paramref name="onDismissed"/> runs when it closes, or at once without one.</summary>
    public void ShowInterstitialAdsInComplete(Action? onDismissed)
    {
        Log.Info("Request Show Interstitial Ads In Complete");
        if (IsAvailable(AdsFormat.Interstitial))
            ModuleHandler.Ads.ShowInterstitial(null, null, onDismissed, "");
        else
            onDismissed?.Invoke();
    }
}
