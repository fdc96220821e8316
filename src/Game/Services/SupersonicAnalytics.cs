/*
 * Translates calls made on the analytics facade into game-analytics SDK calls. Plain events become
 * design events whose number is a float, while ad and progression events have their enums mapped
 * to the SDK's own before they are sent. User properties and purchases are ignored. The adapter
 * keeps no state beyond the SDK object it was given.
 */
using System.Globalization;
using Tarnel;

namespace Game.Services;

/// <summary>Analytics adapter for the game-analytics SDK: design events, and its own ad and progression events.</summary>
public sealed class SupersonicAnalytics : AnalyticAbstract
{
    private readonly IGameAnalyticsSdk _sdk;

    public SupersonicAnalytics() : this(new DesktopGameAnalyticsSdk()) { }

    public SupersonicAnalytics(IGameAnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    public override void Init(Action<bool> onInitialized) => _sdk.Initialize();

    public override void SetUserId(string userId) => _sdk.SetCustomId(userId ?? "");

    public override void SetUserProperty(string name, string propertyValue) { }

    public override void TrackEvent(string eventName) => _sdk.NewDesignEvent(eventName, 0f, null);

    /// <summary>
    /// The text is not sent: the event goes out with 0, just as in the overload without a value.
    /// </summary>
    public override void TrackEvent(string eventName, string value) => _sdk.NewDesignEvent(eventName, 0f, null);

    public override void TrackEvent(string eventName, int value) => _sdk.NewDesignEvent(eventName, value, null);

    /// <summary>
    /// The number travels through invariant text into a float, which holds about seven digits, so
    /// 16777217 arrives as 16777216.
    /// </summary>
    public override void TrackEvent(string eventName, long value) => _sdk.NewDesignEvent(eventName, Parse(value.ToString(CultureInfo.InvariantCulture)), null);

    public override void TrackEvent(string eventName, double value) => _sdk.NewDesignEvent(eventName, Parse(value.ToString(CultureInfo.InvariantCulture)), null);

    /// <summary>
    /// Sends null instead of 0, so the event carries its fields but no number.
    /// </summary>
    public override void TrackEvent(string eventName, IDictionary<string, object>? data) => _sdk.NewDesignEvent(eventName, null, data);

    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) { }

    public override void TrackEventAds(AdsAction action, AdsFormat format, string network, string AdUnitId, AdRequest? adRequest, object? param = null)
    {
        // Actions outside this list become null and are dropped by the check below, so a new
        // AdsAction stays unreported until it is mapped here.
        GameAnalyticsAdAction? sdkAction = action switch
        {
            AdsAction.Request => GameAnalyticsAdAction.Request,
            AdsAction.Loaded => GameAnalyticsAdAction.Loaded,
            AdsAction.Displayed => GameAnalyticsAdAction.Show,
            AdsAction.DisplayFailed => GameAnalyticsAdAction.FailedShow,
            AdsAction.Clicked => GameAnalyticsAdAction.Clicked,
            AdsAction.RewardReceived => GameAnalyticsAdAction.RewardReceived,
            _ => null,
        };
        if (sdkAction == null) return;
        _sdk.NewAdEvent(sdkAction.Value, AdType(format), network ?? "", AdUnitId ?? "");
    }

    public override void TrackEventProgress(ProgressionStatus progression, string? world = null, int? worldIndex = null, string? level = null,
        int? levelIndex = null, string? phase = null, int? phaseIndex = null, int? score = null, IDictionary<string, object>? data = null)
    {
        // World "W" with index 2 and level "L" with index 5 give "W2" and "L5"; a phase left out
        // gives null.
        string? worldPart = Part(world, worldIndex), levelPart = Part(level, levelIndex), phasePart = Part(phase, phaseIndex);
        var status = progression switch
        {
            ProgressionStatus.Start => GameAnalyticsProgressionStatus.Start,
            ProgressionStatus.Completed => GameAnalyticsProgressionStatus.Complete,
            ProgressionStatus.Fail => GameAnalyticsProgressionStatus.Fail,
            _ => GameAnalyticsProgressionStatus.Undefined,
        };
        // With neither world nor phase, the level moves up to the first slot: level "L" with 5 is
        // sent as "L5", null, null.
        if (worldPart == null && phasePart == null) _sdk.NewProgressionEvent(status, levelPart, null, null, score, data);
        else _sdk.NewProgressionEvent(status, worldPart, levelPart, phasePart, score, data);
    }

    /// <summary>
    /// An unmapped format becomes Undefined and the ad event is still sent, unlike an unmapped
    /// action.
    /// </summary>
    internal static GameAnalyticsAdType AdType(AdsFormat format) => format switch
    {
        AdsFormat.Banner => GameAnalyticsAdType.Banner,
        AdsFormat.Interstitial => GameAnalyticsAdType.Interstitial,
        AdsFormat.RewardVideo => GameAnalyticsAdType.RewardedVideo,
        AdsFormat.Video => GameAnalyticsAdType.Video,
        AdsFormat.Playable => GameAnalyticsAdType.Playable,
        AdsFormat.OfferWall => GameAnalyticsAdType.OfferWall,
        _ => GameAnalyticsAdType.Undefined,
    };

    /// <summary>
    /// Needs both a name and an index, otherwise the part is null. Index 0 counts as given, so "L"
    /// and 0 make "L0".
    /// </summary>
    private static string? Part(string? name, int? index) =>
        !string.IsNullOrEmpty(name) && index.HasValue ? name + index.Value.ToString(CultureInfo.InvariantCulture) : null;

    private static float Parse(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
}
