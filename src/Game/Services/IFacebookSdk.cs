namespace Game.Services;

/// <summary>The calls of the social network's app-events SDK that <see cref="FacebookAnalytic"/> uses.</summary>
public interface IFacebookSdk
{
    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    void Init(Action onInitComplete);

    void UpdateUserProperties(IDictionary<string, object> properties);

    void LogAppEvent(string eventName, IDictionary<string, object>? parameters);

    void LogPurchase(decimal amount, string currency, IDictionary<string, object> parameters);
}
