/*
 * Fans each analytics call out through AnalyticEvent, which runs one delegate against each
 * registered adapter. The typed methods only wrap their arguments in such a delegate, so error
 * handling and order live in one place. Calls are not queued: an adapter gets only those made
 * after it was listed, and with no adapter registered a call does nothing.
 */
namespace Tarnel;

/// <summary>
/// The framework's entry point for analytics (<see cref="ModuleHandler.Analytic"/>): every call goes to every
/// registered adapter, in registration order; an adapter that throws is logged and the others still run.
/// Main thread only.
/// </summary>
public sealed class AnalyticHandler
{
    private readonly List<KeyValuePair<string, IAnalytic>> _dict = new();

    /// <summary>Raised when an adapter's <c>Init</c> reports its outcome.</summary>
    public event Action<AnalyticAbstract, bool>? OnSdkInitialized;

    /// <summary>Registered adapters in registration order.</summary>
    public IReadOnlyList<IAnalytic> Adapters => _dict.Select(p => p.Value).ToList();

    /// <summary>
    /// Ignores a second adapter of the same class name without calling its Init. The adapter is
    /// listed only after Init returns, so an exception there leaves it out. The outcome is stored
    /// in IsSdkInited before the event is raised, so handlers can read it; a failed start does not
    /// remove the adapter.
    /// </summary>
    public void Register(AnalyticAbstract analytic)
    {
        ArgumentNullException.ThrowIfNull(analytic);
        var name = analytic.Name;
        if (Find(name) != null) return;
        analytic.Init(success =>
        {
            analytic.IsSdkInited.Value = success;
            OnSdkInitialized?.Invoke(analytic, success);
        });
        _dict.Add(new(name, analytic));
        if (AppSetting.EnableVerboseLog) Log.Info("[" + name + "] Has been subscribed to analytic list.");
    }

    /// <summary>
    /// Matches the class name of T exactly, so an interface or base class gives null. The result is
    /// typed as IAnalytic and needs a cast to reach members of T.
    /// </summary>
    public IAnalytic? GetAnalytic<T>() => Find(typeof(T).Name);

    /// <summary>Calls <paramref name="action"/> once per adapter; an exception is logged and the next adapter still runs.</summary>
    public void AnalyticEvent(Action<IAnalytic> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Iterates over a copy, so an adapter registered during the loop does not break it; the
        // newcomer misses the current event.
        foreach (var (_, analytic) in _dict.ToArray())
        {
            try { action(analytic); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void SetUserId(string userId) => AnalyticEvent(a => a.SetUserId(userId));

    public void SetUserProperty(string name, string propertyValue) => AnalyticEvent(a => a.SetUserProperty(name, propertyValue));

    public void TrackEvent(string eventName) => AnalyticEvent(a => a.TrackEvent(eventName));

    public void TrackEvent(string eventName, string value) => AnalyticEvent(a => a.TrackEvent(eventName, value));

    /// <summary>
    /// The int, long and double overloads stay separate so that each adapter receives the number in
    /// the caller's own type.
    /// </summary>
    public void TrackEvent(string eventName, int value) => AnalyticEvent(a => a.TrackEvent(eventName, value));

    public void TrackEvent(string eventName, long value) => AnalyticEvent(a => a.TrackEvent(eventName, value));

    public void TrackEvent(string eventName, double value) => AnalyticEvent(a => a.TrackEvent(eventName, value));

    /// <summary>
    /// All adapters receive the same map instance, so a change made by one is seen by those after
    /// it.
    /// </summary>
    public void TrackEvent(string eventName, IDictionary<string, object>? data) => AnalyticEvent(a => a.TrackEvent(eventName, data));

    public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) =>
        AnalyticEvent(a => a.Transaction(productId, currencyCode, quantity, unitPrice, transactionId, receipt, signature));

    public void TrackEventAds(AdsAction action, AdsFormat format, string network, string AdUnitId, AdRequest? adRequest, object? param = null) =>
        AnalyticEvent(a => a.TrackEventAds(action, format, network, AdUnitId, adRequest, param));

    /// <summary>
    /// A given map is shared by the adapters, and the default implementation adds missing keys to
    /// it. With score 50 the first adapter adds "Score" and the next finds it present and leaves
    /// it. Without a map, each default implementation builds its own.
    /// </summary>
    public void TrackEventProgress(ProgressionStatus progression, string? world = null, int? worldIndex = null, string? level = null,
        int? levelIndex = null, string? phase = null, int? phaseIndex = null, int? score = null, IDictionary<string, object>? data = null) =>
        AnalyticEvent(a => a.TrackEventProgress(progression, world, worldIndex, level, levelIndex, phase, phaseIndex, score, data));

    private IAnalytic? Find(string name)
    {
        foreach (var (key, analytic) in _dict)
            if (string.Equals(key, name, StringComparison.Ordinal)) return analytic;
        return null;
    }
}
