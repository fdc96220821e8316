namespace Game.Services;

/// <summary>Desktop stand-in of the install-attribution SDK: the connection goes to its journal (the key is never written).</summary>
public sealed class DesktopTenjinSdk : ITenjinSdk
{
    private readonly AnalyticsJournal _journal = new("tenjin");

    public AnalyticsJournal Journal => _journal;

    public void Connect(string apiKey) => _journal.Write("Connect", null, [new("apiKeySet", !string.IsNullOrEmpty(apiKey))]);
}
