/*
 * Picks an ad adapter for each show call and prepares its request before handing over to the
 * adapter. Full-screen formats share ShowFullScreen, which needs an ad that is ready now.
 * ShowBanner can instead leave the call with a BannerWait, which comes back into ShowBanner
 * without waiting once the request's two flags are true. Registration order matters, because it
 * decides which adapter is used when the preferred one is missing or has nothing ready. At least
 * one adapter must be registered before a show or availability call, otherwise GetAdsAvailable
 * throws.
 */
namespace Tarnel;

/// <summary>
/// The framework's entry point for advertising (<see cref="ModuleHandler.Ads"/>): a registry of ad adapters
/// keyed by class name in registration order, one <see cref="AdRequest"/> per adapter class and format, and
/// the show calls that pick an adapter with an ad ready. Main thread only.
/// </summary>
public sealed class AdsHandler
{
    public const string NotImplementedMessage =
        "Please Implement IAdvertising and Register to ModuleHanler.Ads or Use ModuleHanler.Ads.Register(new AdsDefault());";

    /// <summary>
    /// A list of pairs, not a dictionary, since its order is the order in which adapters are tried.
    /// </summary>
    private readonly List<KeyValuePair<string, AdsAbstract>> adsDict = new();
    private readonly List<AdRequest> allAdsRequest = new();
    /// <summary>
    /// Keyed by object identity, so an entry belongs to one AdRequest instance whatever equality
    /// that class may define.
    /// </summary>
    private readonly Dictionary<AdRequest, BannerWait> _bannerWaits = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised when an adapter's <c>Init</c> reports its outcome.</summary>
    public event Action<AdsAbstract, bool>? OnSdkInitialized;

    /// <summary>The wall-clock wait behind each second of a gap countdown (tests replace it).</summary>
    public Func<TimeSpan, Task> Delay { get; set; } = static span => Task.Delay(span);

    /// <summary>Every request ever created, in creation order.</summary>
    public IReadOnlyList<AdRequest> AdsRequests => allAdsRequest;

    /// <summary>Registered adapters in registration order.</summary>
    public IReadOnlyList<AdsAbstract> Adapters => adsDict.Select(p => p.Value).ToList();

    /// <summary>
    /// A second adapter with the same class name is ignored and its Init is not called. Init runs
    /// before the adapter is listed: if it throws, nothing is added, and if it reports
    /// synchronously, OnSdkInitialized handlers run while the registry does not hold it yet.
    /// </summary>
    public void Register(AdsAbstract ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var name = ads.Name;
        if (Find(name) != null) return;
        ads.Init(success =>
        {
            ads.IsNetworkInited.Value = success;
            OnSdkInitialized?.Invoke(ads, success);
        });
        adsDict.Add(new(name, ads));
        if (AppSetting.EnableVerboseLog) Log.Info("[" + name + "] Has been subscribed to ads list.");
    }

    /// <summary>
    /// True when any registered adapter has an ad, since type is only a preference. Throws when the
    /// registry is empty.
    /// </summary>
    public bool IsAdsAvaiable(AdsFormat mode, Type? type = null) => GetAdsAvailable(mode, type, true) != null;

    /// <summary>The preferred adapter when it passes, else the first registered one that does; raises when none is registered.</summary>
    public AdsAbstract? GetAdsAvailable(AdsFormat mode, Type? type = null, bool isCheckAvaiable = true)
    {
        // An unregistered or unready preference is no error; the search goes on through the list.
        // With A and B registered, B preferred and only A ready, the result is A.
        if (type != null && Find(type.Name) is { } preferred)
        {
            if (!isCheckAvaiable || preferred.IsAdsAvaiable(mode)) return preferred;
        }
        // An empty registry raises, while null means that adapters exist but none has an ad ready.
        if (adsDict.Count == 0) throw new NotImplementedException(NotImplementedMessage);
        foreach (var (_, ads) in adsDict)
            if (!isCheckAvaiable || ads.IsAdsAvaiable(mode)) return ads;
        return null;
    }

    /// <summary>
    /// Shows or hides the banner. When waiting, the call is kept as the request's one pending wait, which acts
    /// once when the banner request is initialised and loaded and then ends; a later call replaces it.
    /// </summary>
    public bool ShowBanner(bool isShowOrHide, Action<bool>? onLoaded = null, Action? onClicked = null, string param = "",
        Type? type = null, bool isWaitUtilAvaiable = true)
    {
        param ??= "";
        // A waiting call skips the readiness check and so gets the preferred or first adapter,
        // never null; only a non-waiting call can return false below.
        var ads = GetAdsAvailable(AdsFormat.Banner, type, !isWaitUtilAvaiable);
        if (ads == null)
        {
            if (AppSetting.IsDebugMode)
                Log.Info("Debug [ModuleHandler.Ads] ShowBanner: " + param + ", " + Bool(isShowOrHide) + " => Not Available");
            return false;
        }
        var request = GetAdRequest(ads, AdsFormat.Banner);
        request.SetCallback(onLoaded, null, onClicked, null, null);
        request.IsShowing.Value = isShowOrHide;
        if (isWaitUtilAvaiable)
        {
            // Disarms the earlier wait first, so that it cannot fire with outdated arguments while
            // this call is handled.
            var wait = BannerWaitOf(request);
            wait.Cancel();
            if (request.IsInitialized.Value && request.IsAvaiable.Value)
            {
                // Already ready, so the call is repeated without waiting. That pass chooses the
                // adapter again, this time checking for an ad.
                ShowBanner(isShowOrHide, onLoaded, onClicked, param, type, false);
                return true;
            }
            if (AppSetting.IsDebugMode)
                Log.Info("Debug [" + ads.Name + "] " + (request.IsInitialized.Value ? "Waiting Banner Loading..." : "Waiting Banner Init..."));
            wait.Arm(isShowOrHide, onLoaded, onClicked, param, type);
            return true;
        }
        // A direct call overrides a pending one: after a waiting show, a direct hide must not be
        // undone when the banner loads later. TryGetValue avoids creating a wait for a request
        // that never had one.
        if (_bannerWaits.TryGetValue(request, out var pending)) pending.Cancel();
        if (AppSetting.IsDebugMode) Log.Info("Debug [" + ads.Name + "] ShowBanner: (" + param + ", " + Bool(isShowOrHide) + ")");
        request.ValidateAdRequest();
        ads.ShowBanner(isShowOrHide, param);
        return true;
    }

    /// <summary>
    /// Returns whether an adapter was asked to show, not whether the ad was displayed or the reward
    /// earned.
    /// </summary>
    public bool ShowVideoReward(Action<float>? onReward, Action<bool>? onLoaded = null, Action? onClicked = null, Action? onDismissed = null,
        string param = "", Type? type = null) =>
        ShowFullScreen(AdsFormat.RewardVideo, onReward, onLoaded, onClicked, onDismissed, param, type);

    public bool ShowInterstitial(Action<bool>? onLoaded = null, Action? onClicked = null, Action? onDismissed = null, string param = "", Type? type = null) =>
        ShowFullScreen(AdsFormat.Interstitial, null, onLoaded, onClicked, onDismissed, param, type);

    /// <summary>
    /// The format decides the adapter method, so passing Interstitial or RewardVideo here ends in
    /// that format's own show method; a reward video started this way has no reward callback.
    /// </summary>
    public bool ShowCustomAds(AdsFormat mode, Action<bool>? onLoaded = null, Action? onClicked = null, Action? onDismissed = null,
        string param = "", Type? type = null) =>
        ShowFullScreen(mode, null, onLoaded, onClicked, onDismissed, param, type);

    /// <summary>
    /// Does nothing when the registry is empty or the given type is not registered; unlike the show
    /// calls, it neither throws nor falls back to another adapter.
    /// </summary>
    public void ShowDebugger(Type? type = null)
    {
        if (type == null)
        {
            if (adsDict.Count > 0) adsDict[0].Value.ShowDebugger();
            return;
        }
        Find(type.Name)?.ShowDebugger();
    }

    /// <summary>The request of <paramref name="advertising"/>'s class for <paramref name="type"/>, created on first use.</summary>
    public AdRequest GetAdRequest(AdsAbstract advertising, AdsFormat type)
    {
        ArgumentNullException.ThrowIfNull(advertising);
        var cls = advertising.GetType();
        // Matches on the exact runtime class, so two instances of one class share a request, which
        // keeps the instance that was passed first. The default AdsAbstract.IsAdsAvaiable comes
        // through here, so merely asking for availability can create a request.
        foreach (var r in allAdsRequest)
            if (r.FormatType == type && r.Advertising.GetType() == cls) return r;
        var created = new AdRequest(advertising, type);
        allAdsRequest.Add(created);
        return created;
    }

    /// <summary>
    /// Common path of the full-screen formats: find a ready adapter, set the callbacks, validate
    /// the request, then show. Returns false without touching any callback when no adapter is
    /// ready.
    /// </summary>
    private bool ShowFullScreen(AdsFormat format, Action<float>? onReward, Action<bool>? onLoaded, Action? onClicked, Action? onDismissed,
        string param, Type? type)
    {
        param ??= "";
        var ads = GetAdsAvailable(format, type, true);
        if (ads == null)
        {
            if (AppSetting.IsDebugMode)
                Log.Info(format switch
                {
                    AdsFormat.Interstitial => "Debug [ModuleHandler.Ads] ShowInterstitial: " + param + " => Not Available",
                    AdsFormat.RewardVideo => "Debug [ModuleHandler.Ads] ShowVideoReward: " + param + " => Not Available",
                    _ => "Debug [ModuleHandler.Ads] ShowCustomAds: " + format + ", " + param + " => Not Available",
                });
            return false;
        }
        var request = GetAdRequest(ads, format);
        // Set before the adapter's show call, and only a reward video passes its reward callback
        // on.
        request.SetCallback(onLoaded, null, onClicked, onDismissed, format == AdsFormat.RewardVideo ? onReward : null);
        if (AppSetting.IsDebugMode)
            Log.Info(format switch
            {
                AdsFormat.Interstitial => "Debug [" + ads.Name + "] ShowInterstitial: " + param,
                AdsFormat.RewardVideo => "Debug [" + ads.Name + "] ShowVideoReward: " + param,
                _ => "Debug [" + ads.Name + "] ShowCustomAds: " + format + ", " + param,
            });
        request.ValidateAdRequest();
        switch (format)
        {
            case AdsFormat.Interstitial: ads.ShowInterstitial(param); break;
            case AdsFormat.RewardVideo: ads.ShowVideoReward(param); break;
            default: ads.ShowCustomAds(format, param); break;
        }
        return true;
    }

    /// <summary>
    /// Keys are class names without namespace, compared exactly. Looking up a base class therefore
    /// does not find an adapter derived from it.
    /// </summary>
    private AdsAbstract? Find(string name)
    {
        foreach (var (key, ads) in adsDict)
            if (string.Equals(key, name, StringComparison.Ordinal)) return ads;
        return null;
    }

    /// <summary>
    /// Each request keeps its wait object for reuse, so the flags are subscribed to once however
    /// many banner calls wait.
    /// </summary>
    private BannerWait BannerWaitOf(AdRequest request)
    {
        if (!_bannerWaits.TryGetValue(request, out var wait))
        {
            wait = new BannerWait(this, request);
            _bannerWaits[request] = wait;
        }
        return wait;
    }

    private static string Bool(bool b) => b ? "True" : "False";

    // The one pending banner call of a request: subscribed once to both flags, acting at most once per arming.
    private sealed class BannerWait
    {
        private readonly AdsHandler _handler;
        private readonly AdRequest _request;
        /// <summary>
        /// Says whether a stored call is pending. The subscription outlives it, so flag changes
        /// arriving while this is false are ignored.
        /// </summary>
        private bool _armed;
        private bool _subscribed;
        private bool _show;
        private Action<bool>? _onLoaded;
        private Action? _onClicked;
        private string _param = "";
        private Type? _type;

        public BannerWait(AdsHandler handler, AdRequest request)
        {
            _handler = handler;
            _request = request;
        }

        /// <summary>
        /// Overwrites the arguments of any earlier call, so the latest one wins. They are stored
        /// before subscribing so that a notification finds them complete.
        /// </summary>
        public void Arm(bool show, Action<bool>? onLoaded, Action? onClicked, string param, Type? type)
        {
            (_show, _onLoaded, _onClicked, _param, _type) = (show, onLoaded, onClicked, param, type);
            _armed = true;
            if (_subscribed) return;
            _subscribed = true;
            _request.IsInitialized.SubscribeOnChange(OnFlagChanged);
            _request.IsAvaiable.SubscribeOnChange(OnFlagChanged);
        }

        /// <summary>
        /// Leaves the subscription and the stored arguments in place; a later Arm replaces the
        /// arguments and sets the flag again.
        /// </summary>
        public void Cancel() => _armed = false;

        private void OnFlagChanged(bool _)
        {
            // Runs on a change of either flag and reads both, so their order does not matter: if
            // initialisation comes first, that call returns here and the later load passes.
            if (!_armed || !_request.IsInitialized.Value || !_request.IsAvaiable.Value) return;
            // Cleared before showing, so a flag change raised during the show cannot start the
            // same call again.
            _armed = false;
            _handler.ShowBanner(_show, _onLoaded, _onClicked, _param, _type, false);
        }
    }
}
