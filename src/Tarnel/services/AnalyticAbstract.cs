namespace Tarnel;

/// <summary>
/// Base of the analytics adapters. Ad and progress reports become plain named events with a parameter map
/// unless an adapter maps them to its service's own calls.
/// </summary>
public abstract class AnalyticAbstract : IAnalytic
{
    /// <summary>The outcome of <see cref="Init"/>; false until it is reported.</summary>
    public readonly DataBind<bool> IsSdkInited = new(false);

    /// <summary>The adapter's name: its class name.</summary>
    public string Name => GetType().Name;

    public abstract void Init(Action<bool> onInitialized);

    public abstract void SetUserId(string userId);

    public abstract void SetUserProperty(string name, string propertyValue);

    public abstract void TrackEvent(string eventName);

    public abstract void TrackEvent(string eventName, string value);

    public abstract void TrackEvent(string eventName, int value);

    public abstract void TrackEvent(string eventName, long value);

    public abstract void TrackEvent(string eventName, double value);

    public abstract void TrackEvent(string eventName, IDictionary<string, object>? data);

    public abstract void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature);

    public virtual void TrackEventAds(AdsAction action, AdsFormat format, string network, string AdUnitId, AdRequest? adRequest, object? param = null)
    {
        var (name, data) = AdsEvent(action, format, network, AdUnitId, param);
        TrackEvent(name, data);
    }

    public virtual void TrackEventProgress(ProgressionStatus progression, string? world = null, int? worldIndex = null, string? level = null,
        int? levelIndex = null, string? phase = null, int? phaseIndex = null, int? score = null, IDictionary<string, object>? data = null)
    {
        var (name, map) = ProgressEvent(progression, world, worldIndex, level, levelIndex, phase, phaseIndex, score, data);
        TrackEvent(name, map);
    }

    /// <summary>The default ad event: its name by action and the map "Network" (lower case), "AdUnit", then "ErrorCode" or "Value".</summary>
    public static (string Name, IDictionary<string, object> Data) AdsEvent(AdsAction action, AdsFormat format, string network, string AdUnitId, object? param)
    {
        ArgumentNullException.ThrowIfNull(network);
        string name = action switch
        {
            AdsAction.Loaded => "Load_" + format,
            AdsAction.LoadFailed => "Load_" + format + "_Failed",
            AdsAction.DisplayFailed => "Display_" + format + "_Failed",
            AdsAction.Clicked => "Click_" + format,
            _ => action + "_" + format,
        };
        var data = new OrderedDictionary<string, object>
        {
#pragma warning disable CA1308 // the reported network name is lower-case by the event vocabulary
            ["Network"] = network.ToLowerInvariant(),
#pragma warning restore CA1308
            ["AdUnit"] = AdUnitId ?? "",
        };
        if (param != null)
        {
            if (action is AdsAction.LoadFailed or AdsAction.DisplayFailed) data["ErrorCode"] = param;
            else if (action == AdsAction.RewardReceived) data["Value"] = param;
        }
        return (name, data);
    }

    /// <summary>The default progress event: keys added when absent (the given map is changed), and the name by which names are set.</summary>
    public static (string Name, IDictionary<string, object> Data) ProgressEvent(ProgressionStatus progression, string? world, int? worldIndex,
        string? level, int? levelIndex, string? phase, int? phaseIndex, int? score, IDictionary<string, object>? data)
    {
        data ??= new OrderedDictionary<string, object>();
        if (score.HasValue) data.TryAdd("Score", score.Value);
        if (phaseIndex.HasValue && !string.IsNullOrEmpty(phase)) data.TryAdd("Phase", phaseIndex.Value);
        if (levelIndex.HasValue && !string.IsNullOrEmpty(level)) data.TryAdd("Level", levelIndex.Value);
        // The world index is keyed on the phase name being set, as callers have always received it.
        if (worldIndex.HasValue && !string.IsNullOrEmpty(phase)) data.TryAdd("World", worldIndex.Value);
        bool w = !string.IsNullOrEmpty(world), l = !string.IsNullOrEmpty(level), p = !string.IsNullOrEmpty(phase);
        string name = (w, l, p) switch
        {
            (false, false, true) => "Stage_" + progression,
            (false, true, false) => "Level_" + progression,
            (true, false, false) => "World_" + progression,
            _ => progression + "_" + world + "_" + level,
        };
        return (name, data);
    }
}
