using Tarnel;

namespace Game.Services;

/// <summary>Install attribution only: connects the attribution SDK at start and ignores every event.</summary>
public sealed class TenjinAnalytic : AnalyticAbstract
{
    /// <summary>Extra information key of the attribution API key (never logged).</summary>
    public const string ApiKeySetting = "TenjinApiKey";

    private readonly ITenjinSdk _sdk;

    /// <summary>The SDK instance connected by <see cref="Init"/>; none before.</summary>
    public ITenjinSdk? tenjinInstance { get; private set; }

    public TenjinAnalytic() : this(new DesktopTenjinSdk()) { }

    public TenjinAnalytic(ITenjinSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    /// <summary>The attribution API key, from the settings.</summary>
    public static string TENJIN_API_KEY => AppSetting.GetExtraInfo<string>(ApiKeySetting) ?? "";

    public override void Init(Action<bool> onInitialized)
    {
        tenjinInstance = _sdk;
        _sdk.Connect(TENJIN_API_KEY);
        Log.Info("Tenjen Analytics initializing....");
    }

    public override void SetUserId(string userId) { }

    public override void SetUserProperty(string name, string propertyValue) { }

    public override void TrackEvent(string eventName) { }

    public override void TrackEvent(string eventName, string value) { }

    public override void TrackEvent(string eventName, int value) { }

    public override void TrackEvent(string eventName, long value) { }

    public override void TrackEvent(string eventName, double value) { }

    public override void TrackEvent(string eventName, IDictionary<string, object>? data) { }

    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) { }
}
