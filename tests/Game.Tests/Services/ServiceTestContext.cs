using Engine;
using Game.Builders;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

/// <summary>
/// Fresh engine and framework state for one test: an empty game module (no service initialiser runs by
/// itself), settings with tracking on and the keys set, a temporary data folder, captured log lines, a
/// running application root on a headless host of 0.1 s steps, and a manual wall clock for ad gaps.
/// </summary>
public sealed class ServiceTestContext : IDisposable
{
    public const string SdkKey = "TestSdkKey-0123456789";
    public const string TenjinKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tn-services-" + Guid.NewGuid().ToString("N"));
    public List<(LogType Type, string Message)> Logs { get; } = new();
    public HeadlessHost Host { get; }
    public ManualDelays Clock { get; } = new();

    public ServiceTestContext(bool debugMode = false)
    {
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Directory.CreateDirectory(Folder);
        Application.SetPersistentDataPath(Folder);
        var setting = new AppSetting { enableAutoAnalytic = true, isDebugMode = debugMode };
        setting.distributors[0].extraInfo.Add(new ExtraInfo(ApplovinAds.SdkKeySetting, SdkKey));
        setting.distributors[0].extraInfo.Add(new ExtraInfo(ApplovinAds.TestDevicesSetting, "00000000-0000-4000-8000-000000000001, 00000000-0000-4000-8000-000000000002"));
        setting.distributors[0].extraInfo.Add(new ExtraInfo(TenjinAnalytic.ApiKeySetting, TenjinKey));
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => setting);
        GameSetup.Register();
        ModuleRegistry.Register("Game.Tests.NoServices");
        ModuleRegistry.GameModule = "Game.Tests.NoServices";
        Application.LogMessageReceived += OnLog;
        Host = new HeadlessHost(0.1f).Start(PlaceholderScene.Name); // an empty scene: the intro would open the gameplay
        TarnelApplication.Instance.Load();
        ModuleHandler.Ads.Delay = Clock.Delay;
    }

    private void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    public IEnumerable<string> Lines(LogType type)
    {
        lock (Logs) return Logs.Where(l => l.Type == type).Select(l => l.Message).ToList();
    }

    public IEnumerable<string> AllLines()
    {
        lock (Logs) return Logs.Select(l => l.Message).ToList();
    }

    /// <summary>Frames until <paramref name="condition"/> holds (the main-thread queue and posted work run in frames).</summary>
    public void RunUntil(Func<bool> condition)
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("The condition never held.");
            Thread.Sleep(1);
            Host.Frame();
        }
    }

    public void Dispose()
    {
        Application.LogMessageReceived -= OnLog;
        TarnelRuntime.Reset();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
