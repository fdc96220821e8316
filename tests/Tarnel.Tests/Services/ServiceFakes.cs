/*
 * Hand-driven doubles for an analytics SDK, an ad network and a wall clock, used by the facade
 * tests. Registering an adapter calls its Init, which stores the callback so that the test decides
 * when the SDK answers. FakeAds.Setup connects a request to the Loads counter and the Ready table,
 * and ManualDelays hands out tasks that finish only when Second is called. Tests set and read the
 * public fields directly.
 */
using Engine;

namespace Tarnel.Tests.Services;

/// <summary>An analytics adapter that records every call it receives as (call, name, data).</summary>
public class RecordingAnalytic : AnalyticAbstract
{
    public readonly List<(string Call, string Name, object? Value)> Calls = new();
    public Action<bool>? InitCallback;
    public bool ThrowOnTrack;
    public bool ReportAtInit;

    public override void Init(Action<bool> onInitialized)
    {
        InitCallback = onInitialized;
        // Answers inside Init itself, for SDKs that report synchronously; otherwise the test
        // invokes InitCallback later.
        if (ReportAtInit) onInitialized(true);
    }

    public override void SetUserId(string userId) => Calls.Add(("SetUserId", userId, null));
    public override void SetUserProperty(string name, string propertyValue) => Calls.Add(("SetUserProperty", name, propertyValue));
    public override void TrackEvent(string eventName) => Add(eventName, null);
    public override void TrackEvent(string eventName, string value) => Add(eventName, value);
    public override void TrackEvent(string eventName, int value) => Add(eventName, value);
    public override void TrackEvent(string eventName, long value) => Add(eventName, value);
    public override void TrackEvent(string eventName, double value) => Add(eventName, value);
    /// <summary>
    /// Copies the pairs at the time of the call, so later changes to the caller's map do not alter
    /// the record. Null is recorded as null.
    /// </summary>
    public override void TrackEvent(string eventName, IDictionary<string, object>? data) =>
        Add(eventName, data == null ? null : new List<KeyValuePair<string, object>>(data));
    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) =>
        Calls.Add(("Transaction", productId, unitPrice));

    /// <summary>
    /// The TrackEvent overloads all end here, so ThrowOnTrack affects them alone and not the user
    /// or transaction calls. A throwing call leaves no record.
    /// </summary>
    private void Add(string name, object? value)
    {
        if (ThrowOnTrack) throw new InvalidOperationException("adapter failure");
        Calls.Add(("TrackEvent", name, value));
    }

    public IEnumerable<string> Events => Calls.Where(c => c.Call == "TrackEvent").Select(c => c.Name);
}

/// <summary>
/// Adds nothing but a new class name, which is what registration tells adapters apart by.
/// </summary>
public sealed class SecondAnalytic : RecordingAnalytic { }

/// <summary>
/// An ad adapter whose network is scripted: it reports initialisation when told, counts load requests per
/// format and answers readiness from <see cref="Ready"/>.
/// </summary>
public class FakeAds : AdsAbstract
{
    public Action<bool>? InitCallback;
    public readonly Dictionary<AdsFormat, bool> Ready = new();
    public readonly Dictionary<AdsFormat, int> Loads = new();
    public readonly List<string> Shown = new();
    public string Network = "MixedCaseNet";
    public Action<AdRequest>? OnRequest;

    public override void Init(Action<bool> onInitialized) => InitCallback = onInitialized;

    /// <summary>Initialises the request of <paramref name="format"/> as an adapter does when its SDK is ready.</summary>
    public AdRequest Setup(AdsFormat format, string unit = "unit-1", int gap = 0)
    {
        var request = GetAdRequest(format);
        // Ready is looked up on each question, so a test can change it after Setup. A format
        // without an entry has no ad.
        request.Initialize(unit, () =>
        {
            // Counted before OnRequest runs, so that callback already sees the new total.
            Loads[format] = Loads.GetValueOrDefault(format) + 1;
            OnRequest?.Invoke(request);
        }, () => Ready.GetValueOrDefault(format), r => r.TimeWaitBetweenAds = gap);
        return request;
    }

    public override string GetNetworkName(string adUnitId) => Network;
    /// <summary>
    /// Only notes the call. No displayed or hidden event follows by itself; the test raises those
    /// on the request.
    /// </summary>
    public override void ShowBanner(bool isShowOrHide, string param) => Shown.Add("Banner:" + isShowOrHide);
    public override void ShowCustomAds(AdsFormat type, string param) => Shown.Add(type.ToString());
    public override void ShowInterstitial(string param) => Shown.Add("Interstitial");
    public override void ShowVideoReward(string param) => Shown.Add("RewardVideo");
    public override void ShowDebugger() => Shown.Add("Debugger");
}

public sealed class OtherAds : FakeAds { }

/// <summary>A wall clock whose seconds pass only when the test says so.</summary>
public sealed class ManualDelays
{
    private readonly List<TaskCompletionSource> _pending = new();

    /// <summary>
    /// The requested span is ignored: any delay lasts until the next Second. Running continuations
    /// asynchronously keeps SetResult from executing the countdown's next step inline on the test's
    /// thread.
    /// </summary>
    public Task Delay(TimeSpan span)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_pending) _pending.Add(tcs);
        return tcs.Task;
    }

    public int Pending
    {
        get { lock (_pending) return _pending.Count; }
    }

    /// <summary>Lets one second pass for every waiting countdown, then runs frames until <paramref name="stepped"/> holds.</summary>
    public void Second(HeadlessHost host, Func<bool> stepped)
    {
        TaskCompletionSource[] due;
        // Takes the due tasks and empties the list under the lock, then completes them outside it.
        // A delay requested by a resumed countdown therefore waits for the next second instead of
        // ending in this one.
        lock (_pending)
        {
            due = _pending.ToArray();
            _pending.Clear();
        }
        foreach (var t in due) t.SetResult();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        // The countdown resumes on another thread and needs frames to get back to the main one,
        // hence the short sleep and the frame in each pass. The limit of 5 real seconds turns a
        // lost step into an error instead of a hang.
        while (!stepped())
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("The countdown step never came back to the main thread.");
            Thread.Sleep(1);
            host.Frame();
        }
    }
}
