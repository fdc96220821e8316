/*
 * Translates the game's general analytics calls into app-event SDK calls. Init starts the SDK,
 * whose completion callback sets inited; the tracking, user and purchase methods check that flag
 * before they forward anything. The single-value TrackEvent overloads meet in Send, which wraps
 * the value in a one-entry map.
 */
using Tarnel;

namespace Game.Services;

/// <summary>Analytics adapter for the social network's app events. Calls made before its SDK is ready are dropped.</summary>
public sealed class FacebookAnalytic : AnalyticAbstract
{
    public const string ValueKey = "Value";

    /// <summary>The SDK has finished initialising.</summary>
    public readonly DataBind<bool> inited = new(false);

    private readonly IFacebookSdk _sdk;

    /// <summary>
    /// Uses the journal-writing desktop SDK when the caller supplies none.
    /// </summary>
    public FacebookAnalytic() : this(new DesktopFacebookSdk()) { }

    public FacebookAnalytic(IFacebookSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    /// <summary>
    /// The flag changes only when the SDK calls back. With the desktop SDK that is a later pass of
    /// the main-thread queue, so tracking straight after Init is still too early.
    /// </summary>
    public override void Init(Action<bool> onInitialized) => _sdk.Init(() => inited.Value = true);

    public override void SetUserId(string userId)
    {
        // This SDK call takes only a property map, so the user id travels as a property named
        // "UserId"; null becomes an empty string.
        if (inited.Value) _sdk.UpdateUserProperties(new OrderedDictionary<string, object> { ["UserId"] = userId ?? "" });
    }

    public override void SetUserProperty(string name, string propertyValue)
    {
        if (inited.Value) _sdk.UpdateUserProperties(new OrderedDictionary<string, object> { [name] = propertyValue ?? "" });
    }

    public override void TrackEvent(string eventName)
    {
        if (inited.Value) _sdk.LogAppEvent(eventName, null);
    }

    public override void TrackEvent(string eventName, string value) => Send(eventName, value ?? "");

    public override void TrackEvent(string eventName, int value) => Send(eventName, value);

    public override void TrackEvent(string eventName, long value) => Send(eventName, value);

    public override void TrackEvent(string eventName, double value) => Send(eventName, value);

    public override void TrackEvent(string eventName, IDictionary<string, object>? data)
    {
        // The map is forwarded as it is, null included, with no conversion of its values.
        if (inited.Value) _sdk.LogAppEvent(eventName, data);
    }

    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature)
    {
        if (!inited.Value) return;
        // The cast keeps about 15 significant digits and throws OverflowException for NaN,
        // infinity or a price outside the decimal range.
        _sdk.LogPurchase((decimal)unitPrice, currencyCode, new OrderedDictionary<string, object>
        {
            ["ProductId"] = productId ?? "",
            ["Quantity"] = quantity,
            ["TransactionId"] = transactionId ?? "",
            ["Receipt"] = receipt ?? "",
            ["Signature"] = signature ?? "",
        });
    }

    private void Send(string eventName, object value)
    {
        // The value keeps its runtime type, so an int of 5 is logged as a number and not as text.
        if (inited.Value) _sdk.LogAppEvent(eventName, new OrderedDictionary<string, object> { [ValueKey] = value });
    }
}
