/*
 * Provides scripted replacements for the ad and analytics SDKs, a recording analytics adapter and
 * a hand-driven clock. The SDK fakes turn calls into short strings in a public list, which tests
 * compare literally, so a change to a format here breaks the expectations elsewhere. Notifications
 * go the other way: the ad fake raises its events when a test calls a Raise method, and the
 * Facebook fake reports ready on Complete. ManualDelays holds back timed waits until a test
 * releases them, then runs frames until the result is visible.
 */
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

/// <summary>The ad SDK scripted by the test: records calls, raises the notifications the test asks for.</summary>
public sealed class FakeApplovinSdk : IApplovinSdk
{
    /// <summary>
    /// Calls in the order made. Some entries include arguments after a colon and others just the
    /// name, so check the method below before writing an expectation.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Returned as is by IsInterstitialReady. The loaded and displayed notifications change it, and
    /// a test may also set it directly.
    /// </summary>
    public bool InterstitialReady;
    public string? NetworkName;
    /// <summary>
    /// Null until SetHasUserConsent is called, which keeps "never asked" apart from a refusal.
    /// </summary>
    public bool? Consent;
    public string SdkKey = "";

    public event Action<ApplovinSdkConfiguration>? SdkInitialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, int>? InterstitialDisplayFailed;

    /// <summary>
    /// The key goes into its own field and stays out of the call list.
    /// </summary>
    public void SetSdkKey(string sdkKey) { SdkKey = sdkKey; Calls.Add("SetSdkKey"); }
    public void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> identifiers) => Calls.Add("SetTestDevices:" + identifiers.Count);
    public void SetVerboseLogging(bool enabled) => Calls.Add("SetVerboseLogging:" + enabled);
    public void SetHasUserConsent(bool consent) { Consent = consent; Calls.Add("SetHasUserConsent:" + consent); }
    public void InitializeSdk() => Calls.Add("InitializeSdk");
    public void CreateBanner(string adUnitId) => Calls.Add("CreateBanner:" + adUnitId);
    /// <summary>
    /// Reduced to "black" or "other", so tests do not depend on how a colour is printed.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add("SetBannerBackgroundColor:" + (color == Color.Black ? "black" : "other"));
    public void ShowBanner(string adUnitId) => Calls.Add("ShowBanner");
    public void HideBanner(string adUnitId) => Calls.Add("HideBanner");
    public void LoadInterstitial(string adUnitId) => Calls.Add("LoadInterstitial:" + adUnitId);
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId) => Calls.Add("ShowInterstitial");
    public void ShowRewardedAd(string adUnitId) => Calls.Add("ShowRewardedAd:" + adUnitId);
    public void HideMRec(string adUnitId) => Calls.Add("HideMRec:" + adUnitId);
    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");
    public string? GetAdNetworkName(string adUnitId) => NetworkName;

    /// <summary>
    /// Matches whole entries: after CreateBanner with unit "b", Count("CreateBanner") is 0 and
    /// Count("CreateBanner:b") is 1.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>
    /// Stands for the end of SDK start-up. InitializeSdk just records the call, so code waiting for
    /// this notification waits until the test raises it.
    /// </summary>
    public void RaiseInitialized(bool dialogApplies = false, bool gaveConsent = false) => SdkInitialized?.Invoke(new(dialogApplies, gaveConsent));
    public void RaiseBannerLoaded() => BannerLoaded?.Invoke(ApplovinAds.BannerAdUnitId);
    public void RaiseBannerLoadFailed(int code) => BannerLoadFailed?.Invoke(ApplovinAds.BannerAdUnitId, code);
    public void RaiseBannerClicked() => BannerClicked?.Invoke(ApplovinAds.BannerAdUnitId);

    public void RaiseInterstitialLoaded()
    {
        // Set before the event is raised, so that a handler which asks for readiness already sees
        // true.
        InterstitialReady = true;
        InterstitialLoaded?.Invoke(ApplovinAds.InterstitialAdUnitId);
    }

    /// <summary>
    /// Leaves InterstitialReady as it was; a test that needs another value sets it.
    /// </summary>
    public void RaiseInterstitialLoadFailed(int code) => InterstitialLoadFailed?.Invoke(ApplovinAds.InterstitialAdUnitId, code);

    /// <summary>The interstitial shows and is consumed: the SDK has none ready until the next load.</summary>
    public void RaiseInterstitialDisplayed()
    {
        // Cleared before the event, so a handler that checks at once finds no ad ready.
        InterstitialReady = false;
        InterstitialDisplayed?.Invoke(ApplovinAds.InterstitialAdUnitId);
    }

    public void RaiseInterstitialClicked() => InterstitialClicked?.Invoke(ApplovinAds.InterstitialAdUnitId);
    public void RaiseInterstitialHidden() => InterstitialHidden?.Invoke(ApplovinAds.InterstitialAdUnitId);
    public void RaiseInterstitialDisplayFailed(int code) => InterstitialDisplayFailed?.Invoke(ApplovinAds.InterstitialAdUnitId, code);
}

public sealed class FakeFirebaseSdk : IFirebaseSdk
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Set this before the adapter starts its check; the value is read when the background task
    /// runs.
    /// </summary>
    public FirebaseDependencyStatus Status = FirebaseDependencyStatus.Available;

    /// <summary>
    /// Task.Run makes the answer arrive from a pool thread, so callers meet a truly asynchronous
    /// result and tests have to run frames for it.
    /// </summary>
    public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);
    public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add("SetAnalyticsCollectionEnabled:" + enabled);
    public void SetSessionTimeoutDuration(TimeSpan timeout) => Calls.Add("SetSessionTimeoutDuration:" + timeout.TotalMinutes);
    public void SetUserId(string userId) => Calls.Add("SetUserId:" + userId);
    public void SetUserProperty(string name, string value) => Calls.Add("SetUserProperty:" + name + "=" + value);
    public void LogEvent(string name) => Calls.Add("LogEvent:" + name);
    public void LogEvent(string name, string parameterName, string value) => Calls.Add($"LogEvent:{name}:{parameterName}=\"{value}\"");
    /// <summary>
    /// The L and D suffixes and the quotes show which overload was called: a long 9 gives 9L, a
    /// double 0.5 gives 0.5D and a string is quoted.
    /// </summary>
    public void LogEvent(string name, string parameterName, long value) => Calls.Add($"LogEvent:{name}:{parameterName}={value}L");
    public void LogEvent(string name, string parameterName, double value) =>
        Calls.Add($"LogEvent:{name}:{parameterName}={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}D");
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Calls.Add("LogEvent:" + name + ":" + string.Join(",", parameters.Select(p => p.Key + "=" + Show(p.Value))));

    /// <summary>
    /// Types other than string, long and double are marked with their type name, so an int 3 that
    /// was not converted shows as 3?Int32 and fails the comparison. A null value throws at GetType.
    /// </summary>
    internal static string Show(object v) => v switch
    {
        string s => "\"" + s + "\"",
        long l => l + "L",
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture) + "D",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) + "?" + v.GetType().Name,
    };
}

public sealed class FakeFacebookSdk : IFacebookSdk
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Holds the latest callback given to Init. It is not cleared, so a second Complete would run
    /// it again.
    /// </summary>
    private Action? _ready;

    public void Init(Action onInitComplete) => _ready = onInitComplete;
    /// <summary>
    /// Does nothing when Init has not been called yet, so register the adapter first.
    /// </summary>
    public void Complete() => _ready?.Invoke();
    public void UpdateUserProperties(IDictionary<string, object> properties) => Calls.Add("UpdateUserProperties:" + Render(properties));
    /// <summary>
    /// A null map adds nothing after the name, while an empty map still leaves a trailing colon.
    /// </summary>
    public void LogAppEvent(string eventName, IDictionary<string, object>? parameters) =>
        Calls.Add("LogAppEvent:" + eventName + (parameters == null ? "" : ":" + Render(parameters)));
    public void LogPurchase(decimal amount, string currency, IDictionary<string, object> parameters) =>
        Calls.Add("LogPurchase:" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + currency + ":" + Render(parameters));

    /// <summary>
    /// Keeps the map's own order and uses the invariant culture, so 1.5 is written with a point on
    /// any machine. A null value is rendered as nothing after the equals sign.
    /// </summary>
    internal static string Render(IEnumerable<KeyValuePair<string, object>> map) =>
        string.Join(",", map.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)));
}

public sealed class FakeGameAnalyticsSdk : IGameAnalyticsSdk
{
    public readonly List<string> Calls = new();

    public void Initialize() => Calls.Add("Initialize");
    public void SetCustomId(string customId) => Calls.Add("SetCustomId:" + customId);
    /// <summary>
    /// The value is written with one decimal, so 7 becomes 7.0 and finer differences are lost; a
    /// missing value is written as "none".
    /// </summary>
    public void NewDesignEvent(string eventName, float? value, IDictionary<string, object>? customFields) =>
        Calls.Add("Design:" + eventName + ":" + (value.HasValue ? value.Value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "none")
            + (customFields == null ? "" : ":" + FakeFacebookSdk.Render(customFields)));
    /// <summary>
    /// Empty slots are written as a dash, so Level5 alone gives Level5/-/-. Score and custom fields
    /// are not recorded, and tests cannot check them here.
    /// </summary>
    public void NewProgressionEvent(GameAnalyticsProgressionStatus status, string? progression01, string? progression02, string? progression03,
        int? score, IDictionary<string, object>? customFields) =>
        Calls.Add("Progression:" + status + ":" + string.Join("/", new[] { progression01, progression02, progression03 }.Select(p => p ?? "-")));
    public void NewAdEvent(GameAnalyticsAdAction action, GameAnalyticsAdType type, string sdkName, string placement) =>
        Calls.Add("Ad:" + action + ":" + type + ":" + sdkName + ":" + placement);
}

public sealed class FakeTenjinSdk : ITenjinSdk
{
    /// <summary>
    /// Holds one entry per Connect call, so its length also tells how often the adapter connected.
    /// </summary>
    public readonly List<string> Keys = new();
    public void Connect(string apiKey) => Keys.Add(apiKey);
}

/// <summary>An analytics adapter keeping the default ad and progress conversions; records the plain events they become.</summary>
public sealed class DefaultFormAnalytic : AnalyticAbstract
{
    public readonly List<string> Events = new();

    /// <summary>
    /// The callback is never invoked, so this adapter reports neither success nor failure.
    /// </summary>
    public override void Init(Action<bool> onInitialized) { }
    public override void SetUserId(string userId) => Events.Add("SetUserId:" + userId);
    public override void SetUserProperty(string name, string propertyValue) => Events.Add("SetUserProperty:" + name + "=" + propertyValue);
    /// <summary>
    /// Just the name, without a space or braces. Events with a value add a space and the value, as
    /// in "Login_Bonus 4".
    /// </summary>
    public override void TrackEvent(string eventName) => Events.Add(eventName);
    public override void TrackEvent(string eventName, string value) => Events.Add(eventName + " " + value);
    public override void TrackEvent(string eventName, int value) => Events.Add(eventName + " " + value);
    public override void TrackEvent(string eventName, long value) => Events.Add(eventName + " " + value);
    public override void TrackEvent(string eventName, double value) => Events.Add(eventName + " " + value);
    /// <summary>
    /// Null and empty maps both give "{}" after the name, which still differs from the plain event.
    /// </summary>
    public override void TrackEvent(string eventName, IDictionary<string, object>? data) =>
        Events.Add(eventName + " {" + (data == null ? "" : FakeFacebookSdk.Render(data)) + "}");
    /// <summary>
    /// Purchases are ignored here, so they leave no entry in Events.
    /// </summary>
    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) { }
}

/// <summary>A wall clock whose seconds pass only when the test says so (the ads facade's gap countdown).</summary>
public sealed class ManualDelays
{
    /// <summary>
    /// Waits not yet released. The list is its own lock, because code under test may ask for a
    /// delay from a pool thread.
    /// </summary>
    private readonly List<TaskCompletionSource> _pending = new();

    /// <summary>
    /// The length is ignored: whatever span is asked for, the wait ends at the next call to Second.
    /// </summary>
    public Task Delay(TimeSpan span)
    {
        // Continuations run asynchronously, so SetResult does not execute the waiting code inside
        // the loop that releases the tasks.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_pending) _pending.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Lets one second pass, then runs frames until <paramref name="stepped"/> holds.</summary>
    public void Second(HeadlessHost host, Func<bool> stepped)
    {
        TaskCompletionSource[] due;
        // Taken and cleared in one step under the lock. A countdown that asks for its next delay
        // while this one is being released lands in the fresh list and waits for the next second.
        lock (_pending)
        {
            due = _pending.ToArray();
            _pending.Clear();
        }
        // Done outside the lock, so code that resumes and calls Delay is not held up by this loop.
        foreach (var t in due) t.SetResult();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        // The released code resumes on another thread and may need a frame to get its work to the
        // main thread. The loop therefore sleeps briefly and runs frames until the condition
        // holds; if it is already true, no frame runs.
        while (!stepped())
        {
            // Measured in real time, so a countdown that stalls fails the test after five seconds
            // instead of hanging it.
            if (wait.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("The countdown step never came back to the main thread.");
            Thread.Sleep(1);
            host.Frame();
        }
    }
}
