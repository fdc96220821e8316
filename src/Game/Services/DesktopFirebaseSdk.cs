/*
 * Records analytics platform calls in a journal named "firebase" instead of sending them. Each
 * method writes its own name, the event, user or property name where there is one, and the values
 * as key/value entries. The LogEvent overloads share one entry name and differ only in the type of
 * the value they store.
 */
namespace Game.Services;

/// <summary>Desktop stand-in of the analytics platform SDK: its dependencies are always available; every call goes to its journal.</summary>
public sealed class DesktopFirebaseSdk : IFirebaseSdk
{
    private readonly AnalyticsJournal _journal = new("firebase");

    public AnalyticsJournal Journal => _journal;

    /// <summary>
    /// Already completed when returned, so awaiting it continues without a wait.
    /// </summary>
    public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(FirebaseDependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) =>
        _journal.Write("SetAnalyticsCollectionEnabled", null, [new("enabled", enabled)]);

    /// <summary>
    /// The cast drops fractions of a second: 30 minutes is written as 1800, and 1.9 seconds as 1.
    /// </summary>
    public void SetSessionTimeoutDuration(TimeSpan timeout) =>
        _journal.Write("SetSessionTimeoutDuration", null, [new("seconds", (long)timeout.TotalSeconds)]);

    public void SetUserId(string userId) => _journal.Write("SetUserId", userId);

    public void SetUserProperty(string name, string value) => _journal.Write("SetUserProperty", name, [new("value", value)]);

    public void LogEvent(string name) => _journal.Write("LogEvent", name);

    public void LogEvent(string name, string parameterName, string value) => _journal.Write("LogEvent", name, [new(parameterName, value)]);

    public void LogEvent(string name, string parameterName, long value) => _journal.Write("LogEvent", name, [new(parameterName, value)]);

    public void LogEvent(string name, string parameterName, double value) => _journal.Write("LogEvent", name, [new(parameterName, value)]);

    /// <summary>
    /// Entries keep the order of the given list, and repeated keys are passed on.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        _journal.Write("LogEvent", name, DesktopFacebookSdk.Box(parameters));
}
