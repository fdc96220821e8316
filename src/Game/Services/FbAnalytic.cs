/*
 * Translates the game's general analytics calls into analytics platform events and echoes each
 * tracked event to the log. Init switches collection on, sets the session timeout and passes on
 * readiness when TnFirebase announces it. Single values are sent under ValueKey with their numeric
 * type, whereas the values of a dictionary are all turned into text first. There is no readiness
 * check here: calls go straight to the SDK.
 */
using System.Globalization;
using System.Text;
using Engine;
using Tarnel;

namespace Game.Services;

/// <summary>Analytics adapter for the analytics platform; registered by <see cref="TnFirebase"/> once its dependencies are available.</summary>
public sealed class FbAnalytic : AnalyticAbstract
{
    public const string ValueKey = "Value";
    public const string PurchaseEvent = "purchase";

    /// <summary>Inactivity after which the platform starts a new session.</summary>
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    private readonly IFirebaseSdk _sdk;

    public FbAnalytic(IFirebaseSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    public override void Init(Action<bool> onInitialized)
    {
        Debug.LogWarning("FIREBASE Enabling data collection.");
        _sdk.SetAnalyticsCollectionEnabled(true);
        _sdk.SetSessionTimeoutDuration(SessionTimeout);
        // The callback waits for TnFirebase's event instead of running here. Each Init call adds a
        // further subscription, so calling it twice would report twice.
        TnFirebase.OnFirebaseInited += () => onInitialized?.Invoke(true);
    }

    public override void SetUserId(string userId) => _sdk.SetUserId(userId ?? "");

    public override void SetUserProperty(string name, string propertyValue) => _sdk.SetUserProperty(name, propertyValue ?? "");

    public override void TrackEvent(string eventName)
    {
        _sdk.LogEvent(eventName);
        Log.Info("TrackEvent(" + eventName + ")");
    }

    public override void TrackEvent(string eventName, string value)
    {
        // A null value sends the event with no parameter, while an empty string is still sent
        // under ValueKey.
        if (value == null) _sdk.LogEvent(eventName);
        else _sdk.LogEvent(eventName, ValueKey, value);
        Log.Info("TrackEvent(" + eventName + ")~" + value);
    }

    public override void TrackEvent(string eventName, int value)
    {
        // Widened to long, the SDK's integer parameter type; no int value is lost.
        _sdk.LogEvent(eventName, ValueKey, (long)value);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TrackEvent({0})~{1}", eventName, value));
    }

    public override void TrackEvent(string eventName, long value)
    {
        _sdk.LogEvent(eventName, ValueKey, value);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TrackEvent({0})~{1}", eventName, value));
    }

    public override void TrackEvent(string eventName, double value)
    {
        _sdk.LogEvent(eventName, ValueKey, value);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TrackEvent({0})~{1}", eventName, value));
    }

    public override void TrackEvent(string eventName, IDictionary<string, object>? data)
    {
        if (data == null)
        {
            // The overload called here also writes the log line, so returning straight after
            // avoids logging the event twice.
            TrackEvent(eventName);
            return;
        }
        var parameters = new List<KeyValuePair<string, object>>(data.Count);
        var line = new StringBuilder("TrackEvent(").Append(eventName).Append(")~");
        foreach (var (key, value) in data)
        {
            // The same text goes to the SDK and to the log. An event "win" with level 3 and time
            // 1.5 sends "3" and "1.5" and logs "TrackEvent(win)~level=3;time=1.5;".
            var text = Text(value);
            parameters.Add(new(key, text));
            line.Append(key).Append('=').Append(text).Append(';');
        }
        _sdk.LogEvent(eventName, parameters);
        Log.Info(line.ToString());
    }

    /// <summary>
    /// A purchase goes out as an ordinary event. Null texts become empty strings so that each key
    /// is present, and quantity and price stay numeric, unlike values sent through the dictionary
    /// overload.
    /// </summary>
    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) =>
        _sdk.LogEvent(PurchaseEvent, new List<KeyValuePair<string, object>>
        {
            new("ProductId", productId ?? ""),
            new("CurrencyCode", currencyCode ?? ""),
            new("Quantity", (long)quantity),
            new("UnitPrice", unitPrice),
            new("Receipt", receipt ?? ""),
            new("Signature", signature ?? ""),
        });

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the player's locale: 1.5 never
    /// becomes "1,5". Null gives an empty string.
    /// </summary>
    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
