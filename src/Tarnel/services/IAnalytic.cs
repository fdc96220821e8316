namespace Tarnel;

/// <summary>
/// An analytics adapter: passes calls on to one analytics service. Parameter maps hold boxed ints, unsigned
/// ints, floats, booleans or strings, in insertion order.
/// </summary>
public interface IAnalytic
{
    void Init(Action<bool> onInitialized);

    void SetUserId(string userId);

    void SetUserProperty(string name, string propertyValue);

    void TrackEvent(string eventName);

    void TrackEvent(string eventName, string value);

    void TrackEvent(string eventName, int value);

    void TrackEvent(string eventName, long value);

    void TrackEvent(string eventName, double value);

    void TrackEvent(string eventName, IDictionary<string, object>? data);

    void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature);

    void TrackEventAds(AdsAction action, AdsFormat format, string network, string AdUnitId, AdRequest? adRequest, object? param = null);

    void TrackEventProgress(ProgressionStatus progression, string? world = null, int? worldIndex = null, string? level = null,
        int? levelIndex = null, string? phase = null, int? phaseIndex = null, int? score = null, IDictionary<string, object>? data = null);
}
