namespace Game.Services;

/// <summary>The calls of the analytics platform SDK that <see cref="TnFirebase"/> and <see cref="FbAnalytic"/> use.</summary>
public interface IFirebaseSdk
{
    /// <summary>Checks and fixes the SDK's dependencies; the task may complete on any thread.</summary>
    Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    void SetUserId(string userId);

    void SetUserProperty(string name, string value);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string value);

    void LogEvent(string name, string parameterName, long value);

    void LogEvent(string name, string parameterName, double value);

    /// <summary>An event with several parameters; values are texts, longs or doubles.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
