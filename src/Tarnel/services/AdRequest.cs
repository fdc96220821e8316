using System.Globalization;
using Engine;

namespace Tarnel;

/// <summary>
/// The load-and-show state of one format on one ad network: keeps one ad in flight (a load at initialisation,
/// after every close and failed display, and after a growing back-off following a failed load), blocks the
/// format for a gap after a close, and reports every step to the analytics facade.
/// </summary>
public sealed class AdRequest
{
    /// <summary>Longest back-off: 2^5 seconds.</summary>
    public const int MaxRetryExponent = 5;

    private readonly AdsFormat _formatType;
    private readonly IAdvertising _advertising;
    private string _adUnitId = "";
    private int _retryAttempt;
    private int _watchAdsCount;
    private int _timeWaitBetweenAds;
    private float _requestDuration;

    public readonly DataBind<bool> IsAvaiable = new(false);
    public readonly DataBind<bool> IsInitialized = new(false);
    public readonly DataBind<bool> IsShowing = new(false);

    public Action<bool>? callbackAdsLoaded;
    public Action<bool>? callbackAdsDisplay;
    public Action<float>? callbackAdsReceivedReward;
    public Action? callbackAdsClicked;
    public Action? callbackAdsDismissed;

    private float _startTimeRequest;
    private float _currentTimeWaitBetweenAds;
    private Action? _doRequestAds;
    private Func<bool>? adsIsReady;
    private bool _isCheckingRunning;

    public AdRequest(AdsAbstract advertising, AdsFormat type)
    {
        ArgumentNullException.ThrowIfNull(advertising);
        _advertising = advertising;
        _formatType = type;
    }

    public AdsFormat FormatType => _formatType;
    public IAdvertising Advertising => _advertising;
    public string AdUnitId => _adUnitId;
    public int RetryAttempt => _retryAttempt;
    public int WatchAdsCount => _watchAdsCount;
    public float RequestDuration => _requestDuration;

    /// <summary>Seconds of the gap after a close; 0 or less: no gap.</summary>
    public int TimeWaitBetweenAds { get => _timeWaitBetweenAds; set => _timeWaitBetweenAds = value; }

    /// <summary>Whether the gap countdown task is running.</summary>
    public bool IsCountdownRunning => _isCheckingRunning;

    /// <summary>Seconds left in the gap; writing a positive value while none is left starts the countdown.</summary>
    public float CurrentTimeWaitBetweenAds
    {
        get => _currentTimeWaitBetweenAds;
        set
        {
            bool wasIdle = _currentTimeWaitBetweenAds <= 0;
            _currentTimeWaitBetweenAds = value;
            if (value > 0 && wasIdle) StartCountdown();
        }
    }

    private string Name => (_advertising as AdsAbstract)?.Name ?? _advertising.GetType().Name;

    private static bool Debugging => AppSetting.IsDebugMode;

    /// <summary>Called once by the adapter when its SDK is ready: stores the unit and actions, wires events, then requests.</summary>
    public void Initialize(string adUnitId, Action doRequestAds, Func<bool>? onAdsIsReady, Action<AdRequest>? beforeRequest)
    {
        if (Debugging)
        {
            Log.Info(Format("Debug [{0}] Has been initialized '{1}', AdUnitId: {2}", Name, _formatType, adUnitId));
            if (beforeRequest == null) Log.Warning(Format("Debug [{0}] Has been initialized '{1}' without OnEvent callback.", Name, _formatType));
            if (onAdsIsReady == null) Log.Warning(Format("Debug [{0}] Has been initialized '{1}' without AdsReady callback.", Name, _formatType));
        }
        IsInitialized.Value = true;
        _adUnitId = adUnitId ?? "";
        _doRequestAds = doRequestAds;
        adsIsReady = onAdsIsReady;
        beforeRequest?.Invoke(this);
        Request();
    }

    /// <summary>Asks the network for an ad.</summary>
    public void Request()
    {
        if (Debugging) Log.Info(Format("Debug [{0}] Send a request get ads: '{1}'", Name, _formatType));
        ValidateAdRequest();
        _requestDuration = 0;
        if (_retryAttempt == 0) _startTimeRequest = Time.RealtimeSinceStartup;
        _doRequestAds?.Invoke();
        Track(AdsAction.Request, null);
    }

    public bool IsAdsAvaiable() =>
        IsInitialized.Value
        && (_timeWaitBetweenAds <= 0 || _currentTimeWaitBetweenAds <= 0)
        && adsIsReady != null && adsIsReady();

    /// <summary>Replaces all five caller callbacks.</summary>
    public AdRequest SetCallback(Action<bool>? onLoaded, Action<bool>? onDisplay, Action? onClicked, Action? onDismissed, Action<float>? onReward)
    {
        callbackAdsLoaded = onLoaded;
        callbackAdsDisplay = onDisplay;
        callbackAdsClicked = onClicked;
        callbackAdsDismissed = onDismissed;
        callbackAdsReceivedReward = onReward;
        return this;
    }

    public void ValidateAdRequest()
    {
        if (AppSetting.EnableVerboseLog && !IsInitialized.Value)
            Log.Warning(Format("Debug [{0}] AdRequest: {1}, need Initialize before call.", Name, _formatType));
    }

    public void OnLoadedEvent(string adUnitId)
    {
        if (Debugging) Log.Info(Format("Debug  [{0}] Has loaded '{1}', network: {2}", Name, _formatType, _advertising.GetNetworkName(adUnitId)));
        _requestDuration = Time.RealtimeSinceStartup - _startTimeRequest;
        IsAvaiable.Value = true;
        callbackAdsLoaded?.Invoke(true);
        _retryAttempt = 0;
        Track(AdsAction.Loaded, null);
    }

    public void OnLoadFailedEvent(string adUnitId, int errorCode)
    {
        if (Debugging) Log.Warning(Format("Debug [{0}] Has load failed '{1}', error: {2}", Name, _formatType, errorCode));
        IsAvaiable.Value = false;
        _retryAttempt++;
        callbackAdsLoaded?.Invoke(false);
        float delay = RetryDelay(_retryAttempt);
        TarnelApplication.Instance.ActionWaitTime(delay, Request);
        Track(AdsAction.LoadFailed, errorCode);
    }

    /// <summary>Seconds before the retry that follows failed load number <paramref name="retryAttempt"/>: 2, 4, 8, 16, then 32.</summary>
    public static float RetryDelay(int retryAttempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, retryAttempt));

    public void OnDisplayedEvent(string adUnitId)
    {
        if (Debugging)
            Log.Info(Format("Debug [{0}] Has displayed '{1}', network: {2}, timer: {3}", Name, _formatType, _advertising.GetNetworkName(adUnitId), _watchAdsCount + 1));
        IsShowing.Value = true;
        callbackAdsDisplay?.Invoke(true);
        _watchAdsCount++;
        Track(AdsAction.Displayed, null);
    }

    /// <summary>
    /// A failed display re-requests at once; the caller's dismissal callback still runs afterwards, so a caller
    /// that continues only on dismissal is never left waiting.
    /// </summary>
    public void OnDisplayFailedEvent(string adUnitId, int errorCode)
    {
        if (Debugging) Log.Warning(Format("Debug [{0}] Has display failed '{1}', error: {2}", Name, _formatType, errorCode));
        IsShowing.Value = false;
        callbackAdsDisplay?.Invoke(false);
        Request();
        callbackAdsDismissed?.Invoke();
        Track(AdsAction.DisplayFailed, errorCode);
    }

    public void OnClickedEvent(string adUnitId)
    {
        if (Debugging) Log.Info(Format("Debug [{0}] Has cliecked '{1}', network: {2}", Name, _formatType, _advertising.GetNetworkName(adUnitId)));
        callbackAdsClicked?.Invoke();
        Track(AdsAction.Clicked, null);
    }

    public void OnHiddentEvent(string adUnitId)
    {
        if (Debugging) Log.Info(Format("Debug [{0}] Has closed '{1}', network: {2}", Name, _formatType, _advertising.GetNetworkName(adUnitId)));
        IsShowing.Value = false;
        callbackAdsDismissed?.Invoke();
        Request();
        if (_timeWaitBetweenAds > 0) CurrentTimeWaitBetweenAds = _timeWaitBetweenAds;
        Track(AdsAction.Dismiss, null);
    }

    public void OnReceivedRewardEvent(string adUnitId, float amount)
    {
        if (Debugging)
            Log.Info(Format("Debug [{0}] Received reward '{1}', network: {2}, value: {3}", Name, _formatType, _advertising.GetNetworkName(adUnitId), amount));
        callbackAdsReceivedReward?.Invoke(amount);
        Track(AdsAction.RewardReceived, amount);
    }

    private void Track(AdsAction action, object? param)
    {
        if (!AppSetting.EnableTrackEvent) return;
        ModuleHandler.Analytic.TrackEventAds(action, _formatType, _advertising.GetNetworkName(_adUnitId), _adUnitId, this, param);
    }

    // One countdown task per request: a step of one wall-clock second at a time, each resumed on the main thread.
    private void StartCountdown()
    {
        if (_isCheckingRunning) return;
        _isCheckingRunning = true;
        CountdownStep();
    }

    private void CountdownStep()
    {
        if (_currentTimeWaitBetweenAds <= 0)
        {
            _isCheckingRunning = false;
            return;
        }
        var context = MainThread.Context;
        ModuleHandler.Ads.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ => context.Post(_ =>
        {
            _currentTimeWaitBetweenAds -= 1;
            CountdownStep();
        }, null), TaskScheduler.Default);
    }

    private static string Format(string format, params object[] args)
    {
        for (int i = 0; i < args.Length; i++)
            if (args[i] is bool b) args[i] = b ? "True" : "False";
        return string.Format(CultureInfo.InvariantCulture, format, args);
    }
}
