using Engine;

namespace Tarnel;

/// <summary>
/// The default usage tracker: once per run (when an analytics adapter reports ready, or 10 s of game time
/// after it starts) reports the first open, days of use and opens per day; reports minimise, return and quit.
/// </summary>
public sealed class AnalyticDefault : Singleton<AnalyticDefault>
{
    public const string ANALYTIC_EVENT_FIRST_OPEN_APP = "First_Open_App";
    public const string ANALYTIC_EVENT_TOTAL_DAY_USE_APP = "Total_Day_Use_App";
    public const string ANALYTIC_EVENT_TOTAL_DAY_USE_CONTINUOUSLY = "Total_Day_Use_Continuously";
    public const string ANALYTIC_EVENT_TOTAL_TIME_USE_IN_DAY = "Total_Time_Use_In_Day";
    public const string ANALYTIC_EVENT_APP_QUIT = "App_Quit";
    public const string ANALYTIC_EVENT_APP_MINIMIZE = "App_Minimize";
    public const string ANALYTIC_EVENT_APP_RETURN = "App_Return";

    /// <summary>Seconds of game time after which tracking starts without an adapter's report.</summary>
    public const float FallbackSeconds = 10f;

    [NonSerialized] private bool inited;
    [NonSerialized] private bool _subscribed;

    /// <summary>The local clock the day counting reads (tests replace it).</summary>
    [NonSerialized] public Func<DateTime> Now = static () => DateTime.Now;

    /// <summary>Whether this run's usage report has been made.</summary>
    public bool IsTracking => inited;

    protected override void Init()
    {
        if (!AppSetting.EnableTrackEvent)
        {
            Destroy(SceneObject);
            return;
        }
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        DontDestroyOnLoad(SceneObject);
        ModuleHandler.Analytic.OnSdkInitialized += OnSdkInitialized;
        _subscribed = true;
    }

    protected override void Start() => this.ActionWaitTime(FallbackSeconds, StartTracking);

    private void OnSdkInitialized(AnalyticAbstract analytic, bool success)
    {
        if (!success) return;
        Unsubscribe();
        StartTracking();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        ModuleHandler.Analytic.OnSdkInitialized -= OnSdkInitialized;
        _subscribed = false;
    }

    /// <summary>The usage report of this run; later calls do nothing.</summary>
    public void StartTracking()
    {
        if (inited) return;
        inited = true;
        Unsubscribe();
        if (AppSetting.IsDebugMode) Log.Info("[AnalyticDefault] Started tracking system analytic.");
        ReportUsage(AnalyticUserInfo.Instance, Now());
    }

    /// <summary>Counts a tracking start at local time <paramref name="now"/> and sends the usage events it makes.</summary>
    public static void ReportUsage(AnalyticUserInfo info, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(info);
        var analytic = ModuleHandler.Analytic;
        if (info.IsFirstRun)
        {
            info.IsFirstRun = false;
            info.FirstTimeOpen = now.Ticks;
            analytic.TrackEvent(ANALYTIC_EVENT_FIRST_OPEN_APP);
        }
        long days = info.LastTimeOpen <= 0 || info.LastTimeOpen > DateTime.MaxValue.Ticks
            ? long.MaxValue
            : (long)(now.Date - new DateTime(info.LastTimeOpen).Date).TotalDays;
        if (days > 0)
        {
            info.TotalTimeUsedInToday = 1;
            info.TotalDayUsedInLifecycle += 1;
            analytic.TrackEvent(ANALYTIC_EVENT_TOTAL_DAY_USE_APP, info.TotalDayUsedInLifecycle);
            if (days == 1)
            {
                info.TotalDayUseContinuously += 1;
                analytic.TrackEvent(ANALYTIC_EVENT_TOTAL_DAY_USE_CONTINUOUSLY, info.TotalDayUseContinuously);
            }
            else
            {
                info.TotalDayUseContinuously = 0;
            }
        }
        else
        {
            info.TotalTimeUsedInToday += 1;
            analytic.TrackEvent(ANALYTIC_EVENT_TOTAL_TIME_USE_IN_DAY, info.TotalTimeUsedInToday);
        }
        info.LastTimeOpen = now.Ticks;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsAvailabel) return;
        ModuleHandler.Analytic.TrackEvent(paused ? ANALYTIC_EVENT_APP_MINIMIZE : ANALYTIC_EVENT_APP_RETURN, Timer(Time.RealtimeSinceStartup));
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        ModuleHandler.Analytic.TrackEvent(ANALYTIC_EVENT_APP_QUIT, Timer(Time.Elapsed));
    }

    protected override void OnDestroy() => Unsubscribe();

    private static IDictionary<string, object> Timer(float seconds) =>
        new OrderedDictionary<string, object> { ["Timer"] = (uint)Math.Round(Math.Max(0, seconds), MidpointRounding.ToEven) };
}
