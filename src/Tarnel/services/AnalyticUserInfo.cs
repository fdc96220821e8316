namespace Tarnel;

/// <summary>The usage counters of the default analytics tracker; every change of a value saves the file.</summary>
[Serializable]
public sealed class AnalyticUserInfo : AbstractDataSerializable<AnalyticUserInfo>
{
    private bool isFirstRun = true;
    private long firstTimeOpen;
    private long lastTimeOpen;
    private int totalDayUseContinuously;
    private int totalDayUsedInLifecycle;
    private int totalTimeUsedInToday;

    /// <summary>No tracking start has happened yet on this installation.</summary>
    public bool IsFirstRun { get => isFirstRun; set => Set(ref isFirstRun, value); }

    /// <summary>Local date-time of the first tracking start, in ticks.</summary>
    public long FirstTimeOpen { get => firstTimeOpen; set => Set(ref firstTimeOpen, value); }

    /// <summary>Local date-time of the latest tracking start, in ticks.</summary>
    public long LastTimeOpen { get => lastTimeOpen; set => Set(ref lastTimeOpen, value); }

    /// <summary>Consecutive calendar days with a tracking start, ending with the latest.</summary>
    public int TotalDayUseContinuously { get => totalDayUseContinuously; set => Set(ref totalDayUseContinuously, value); }

    /// <summary>Calendar days with a tracking start since installation.</summary>
    public int TotalDayUsedInLifecycle { get => totalDayUsedInLifecycle; set => Set(ref totalDayUsedInLifecycle, value); }

    /// <summary>Tracking starts on the calendar day of the latest one.</summary>
    public int TotalTimeUsedInToday { get => totalTimeUsedInToday; set => Set(ref totalTimeUsedInToday, value); }

    public override void Init()
    {
        AppSetting.FirstLaunchTime = static () =>
        {
            long ticks = Instance.FirstTimeOpen;
            return ticks > 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Local) : null;
        };
    }

    private void Set<TValue>(ref TValue field, TValue value)
    {
        if (EqualityComparer<TValue>.Default.Equals(field, value)) return;
        field = value;
        Serializable();
    }
}
