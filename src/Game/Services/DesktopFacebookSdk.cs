/*
 * Records app-event calls in a journal named "facebook" instead of sending them. Each call becomes
 * one Write with the method name, an optional event name and its parameters, which Box adapts to
 * the journal's nullable value type. Box is also used by the other desktop SDK classes.
 */
using System.Globalization;
using Tarnel;

namespace Game.Services;

/// <summary>Desktop stand-in of the app-events SDK: ready on the next main-thread queue pass; every call goes to its journal.</summary>
public sealed class DesktopFacebookSdk : IFacebookSdk
{
    private readonly AnalyticsJournal _journal = new("facebook");

    public AnalyticsJournal Journal => _journal;

    public void Init(Action onInitComplete)
    {
        _journal.Write("Init", null);
        // Queued rather than called directly, so the caller's Init returns before its callback
        // runs.
        ModuleHandler.Thread.QueueOnMainThread(onInitComplete);
    }

    public void UpdateUserProperties(IDictionary<string, object> properties) => _journal.Write("UpdateUserProperties", null, Box(properties));

    public void LogAppEvent(string eventName, IDictionary<string, object>? parameters) => _journal.Write("LogAppEvent", eventName, Box(parameters));

    public void LogPurchase(decimal amount, string currency, IDictionary<string, object> parameters)
    {
        var all = new List<KeyValuePair<string, object?>>
        {
            new("amount", amount),
            new("currency", currency),
        };
        // Caller parameters follow amount and currency. A null map adds nothing, and a repeated
        // key stays as a second entry because this is a list.
        all.AddRange(Box(parameters) ?? []);
        _journal.Write("LogPurchase", amount.ToString(CultureInfo.InvariantCulture), all);
    }

    /// <summary>
    /// Null stays null. The projection is lazy, so the map is read only when the result is
    /// enumerated.
    /// </summary>
    internal static IEnumerable<KeyValuePair<string, object?>>? Box(IEnumerable<KeyValuePair<string, object>>? map) =>
        map?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value));
}
