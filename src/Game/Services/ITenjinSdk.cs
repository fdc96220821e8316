namespace Game.Services;

/// <summary>The calls of the install-attribution SDK that <see cref="TenjinAnalytic"/> uses.</summary>
public interface ITenjinSdk
{
    /// <summary>Gets the SDK's instance for the API key and connects it (install attribution).</summary>
    void Connect(string apiKey);
}
