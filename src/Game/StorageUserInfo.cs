using Engine;
using Tarnel;

namespace Game;

/// <summary>The player's persisted progress; every change of a bound field saves the whole file.</summary>
[Serializable]
public class StorageUserInfo : AbstractDataSerializable<StorageUserInfo>
{
    /// <summary>First window of surprise-box levels is [41, 47]; the last [993, 999].</summary>
    internal const int SurpriseWindow = 7;
    internal const int SurpriseFirstEnd = 48;
    internal const int SurpriseLastEnd = 1000;
    internal const int SurpriseStartLevel = 42;

    /// <summary>Entries the surprise-box list holds: one per window from [41, 47] to [993, 999].</summary>
    internal const int SurpriseWindows = (SurpriseLastEnd - SurpriseFirstEnd) / SurpriseWindow + 1;

    public readonly DataBind<int> Coin = null!;
    public readonly DataBind<int> Star = null!;
    public readonly DataBind<int> ExtraStar = null!;
    public readonly DataBind<int> Level = null!;
    public readonly DataBind<int> RoadMeter = null!;
    public readonly DataBind<bool> Vibrate = null!;
    public readonly DataBind<bool> IsMute = null!;
    public readonly DataBind<string> LevelJson = null!;
    public readonly DataBind<int> Daiamond = null!;
    public readonly DataBind<int> Key = null!;
    public readonly DataBind<int> ExtraKey = null!;
    public readonly DataBind<int> MainPlayerIndex = null!;
    public readonly DataBind<string> AvatarSelect = null!;
    public readonly DataBind<string> AvatarSave = null!;
    public readonly DataBind<int> LoginBonusIndex = null!;
    public readonly DataBind<DateTime> LoginBonusLastReceiveDate = null!;
    public List<int> ListSupriseBoxLevel = null!;
    public readonly DataBind<int> WatchVideoCount = null!;
    public readonly DataBind<int> LastWatchVideoCount = null!;
    public readonly DataBind<int> AdsBonusWatchVideoCount = null!;
    public readonly DataBind<int> AdsBonusCycle = null!;
    public readonly DataBind<int> CurrentPercentage = null!;
    public readonly DataBind<int> LevelRewardClear = null!;

    public StorageUserInfo()
    {
        Coin = new DataBind<int>(0);
        Star = new DataBind<int>(0);
        Level = new DataBind<int>(1);
        Vibrate = new DataBind<bool>(true);
        IsMute = new DataBind<bool>(false);
        LevelJson = new DataBind<string>("");
        Daiamond = new DataBind<int>(0);
        Key = new DataBind<int>(0);
        MainPlayerIndex = new DataBind<int>(0);
        AvatarSelect = new DataBind<string>("");
        AvatarSave = new DataBind<string>("");
        LoginBonusIndex = new DataBind<int>(0);
        LoginBonusLastReceiveDate = new DataBind<DateTime>(DateTime.UtcNow);
        WatchVideoCount = new DataBind<int>(0);
        LastWatchVideoCount = new DataBind<int>(0);
        AdsBonusWatchVideoCount = new DataBind<int>(0);
        AdsBonusCycle = new DataBind<int>(0);
        CurrentPercentage = new DataBind<int>(0);
        LevelRewardClear = new DataBind<int>(0);
    }

    public override void Init()
    {
        Coin.SubscribeOnChange(OnDataChanged);
        Star.SubscribeOnChange(OnDataChanged);
        ExtraStar.SubscribeOnChange(OnDataChanged);
        Level.SubscribeOnChange(OnDataChanged);
        RoadMeter.SubscribeOnChange(OnDataChanged);
        Vibrate.SubscribeOnChange(OnDataChanged);
        IsMute.SubscribeOnChange(OnDataChanged);
        LevelJson.SubscribeOnChange(OnDataChanged);
        Daiamond.SubscribeOnChange(OnDataChanged);
        Key.SubscribeOnChange(OnDataChanged);
        ExtraKey.SubscribeOnChange(OnDataChanged);
        MainPlayerIndex.SubscribeOnChange(OnDataChanged);
        AvatarSelect.SubscribeOnChange(OnDataChanged);
        AvatarSave.SubscribeOnChange(OnDataChanged);
        LoginBonusIndex.SubscribeOnChange(OnDataChanged);
        LoginBonusLastReceiveDate.SubscribeOnChange(OnDataChanged);
        WatchVideoCount.SubscribeOnChange(OnDataChanged);
        LastWatchVideoCount.SubscribeOnChange(OnDataChanged);
        AdsBonusWatchVideoCount.SubscribeOnChange(OnDataChanged);
        AdsBonusCycle.SubscribeOnChange(OnDataChanged);
        CurrentPercentage.SubscribeOnChange(OnDataChanged);
        LevelRewardClear.SubscribeOnChange(OnDataChanged);
        if (ListSupriseBoxLevel is { Count: > SurpriseWindows } stored)
        {
            // A damaged file may claim any number of entries; the list never holds more than one per window.
            Log.Warning($"StorageUserInfo: the surprise-box list holds {stored.Count} entries; keeping the first {SurpriseWindows}.");
            stored.RemoveRange(SurpriseWindows, stored.Count - SurpriseWindows);
        }
        RandomSupriseBox();
    }

    private void OnDataChanged(int _) => OnDataChanged((IDataModel?)null);
    private void OnDataChanged(bool _) => OnDataChanged((IDataModel?)null);
    private void OnDataChanged(string _) => OnDataChanged((IDataModel?)null);
    private void OnDataChanged(DateTime _) => OnDataChanged((IDataModel?)null);

    /// <summary>Saves the file; the argument is ignored.</summary>
    public void OnDataChanged(IDataModel? obj) => Serializable();

    /// <summary>
    /// Keeps one pending surprise-box level per window of seven levels. Once the current level has passed every
    /// entry, the list is rebuilt with the same number of windows, starting with the window that holds the
    /// current level (so it again holds one pending level per window of seven from the current level on).
    /// </summary>
    public void RandomSupriseBox()
    {
        ListSupriseBoxLevel ??= new List<int>();
        var list = ListSupriseBoxLevel;
        if (list.Count == 0)
        {
            for (var n = SurpriseFirstEnd; n <= SurpriseLastEnd; n += SurpriseWindow) list.Add(EngineRandom.Range(n - SurpriseWindow, n));
            Serializable();
        }
        var level = Level.Value;
        if (level < SurpriseStartLevel) return;

        var removed = 0;
        while (removed < list.Count && list[removed] < level) removed++;
        if (removed == 0) return;
        list.RemoveRange(0, removed);

        int b;
        if (list.Count > 0) b = list[^1] / SurpriseWindow * SurpriseWindow;
        else
        {
            // Past the last entry: the windows restart at the one holding the current level, and only levels
            // not below it are drawn in that first window.
            b = level / SurpriseWindow * SurpriseWindow;
            list.Add(EngineRandom.Range(level, b + SurpriseWindow));
            removed--;
            b += SurpriseWindow;
            for (var k = 0; k < removed; k++) list.Add(EngineRandom.Range(b + SurpriseWindow * k, b + SurpriseWindow * k + SurpriseWindow));
            Serializable();
            return;
        }
        for (var k = 0; k < removed; k++) list.Add(EngineRandom.Range(b + SurpriseWindow * k, b + SurpriseWindow * k + SurpriseWindow));
        Serializable();
    }

    /// <summary>Deletes the file and forgets the instance: the next <see cref="AbstractDataSerializable{T}.Instance"/> is fresh.</summary>
    public void ResetAllData()
    {
        DeleteCache();
        RemoveInstance();
    }
}
