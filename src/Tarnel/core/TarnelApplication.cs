using System.Reflection;
using Engine;
using R3;

namespace Tarnel;

/// <summary>
/// The application root: a hidden scene singleton created before the first scene loads, for the whole run.
/// Its start sequence brings up the log capture, the log console and analytics tracker when enabled, the
/// main-thread queue, keeps the screen awake and runs the game module's service initialisers.
/// </summary>
public sealed class TarnelApplication : Singleton<TarnelApplication>
{
    private static AppConfig? _appConfig;
    private static EventDispatcher? _dispatcher;

    [NonSerialized] private int defaultScreenTimeout;
    [NonSerialized] private bool _started;

    /// <summary>The effective client settings, built on first use.</summary>
    public static ITarnelClientSettings Setting => (_appConfig ??= new AppConfig()).Setting;

    public static EventDispatcher Dispatcher => _dispatcher ??= new EventDispatcher();

    private static int _warming;

    /// <summary>
    /// Starts, once per process, a worker that parses default settings and makes a compression round trip on
    /// throwaway data, so that code is compiled while the host opens its window rather than in the start sequence.
    /// Touches no shared state but thread-safe library caches.
    /// </summary>
    public static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warming, 1) != 0) return;
        new Thread(static () =>
        {
            try
            {
                AppSetting.FromJson(new AppSetting().ToJson());
                CompressUtil.DecompressByteArray(CompressUtil.CompressByteArray(new byte[512], CompressType.SevenZip, 5), CompressType.SevenZip);
                StringUtil.CreateMD5("warm-up");
            }
            catch (Exception) { } // a warm-up that fails leaves the start sequence to compile as it goes
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Tarnel warm-up" }.Start();
    }

    /// <summary>Registered with the engine's before-first-scene hook: startup injections, then the application object.</summary>
    public static void __Bootstrap()
    {
        Startup();
        Instance.Load(null);
    }

    /// <summary>The project's start-up hook, then the log, JSON and configuration injections, all in the game module.</summary>
    public static void Startup()
    {
        Tarnel.Startup.Configuration(static () => { });
        var module = ModuleRegistry.GameModule;
        ServiceProvider.RegisterInjection<ITarnelLogsInjection, EngineLogInjection>(module);
        ServiceProvider.RegisterInjection<ITarnelJsonInjection, EngineJsonInjection>(module);
        ServiceProvider.RegisterInjection<ITarnelConfigInjection, EngineConfigInjection>(module);
    }

    public static void ChangeDistribute(int index) => (_appConfig ??= new AppConfig()).ChangeDistribute(index);

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        Dispatcher.onChangeScene += OnChangeScene;
        StartupParts.Load(StartupParts.LogCapture);
        if (AppSetting.EnableLogViewer) StartupParts.Load(StartupParts.LogViewer);
        if (AppSetting.EnableTrackEvent) StartupParts.Load(StartupParts.AnalyticTracker);
        Loom.Initialize();
        defaultScreenTimeout = Screen.SleepTimeout;
        Screen.SleepTimeout = Screen.NeverSleep;
        _started = true;
        LoadServiceInjection();
        InstallProjectUpdates(ServiceProvider.CreateInjection<ITarnelProject>(ModuleRegistry.GameModule));
    }

    // A project whose Socket is set gets ModuleHandler.Socket.OnUpdate() on every frame, for this object's lifetime.
    private void InstallProjectUpdates(ITarnelProject? project)
    {
        if (project?.Socket == null) return;
        EngineObservable.EveryUpdate().Subscribe(static _ =>
        {
            try { ModuleHandler.Socket.OnUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }).AddTo(this);
    }

    /// <summary>Creates and runs the game module's service initialisers: ordered ones first (stable), then the rest in declaration order.</summary>
    public static void LoadServiceInjection()
    {
        var classes = ModuleRegistry.Find(ModuleRegistry.GameModule);
        if (classes == null) return;
        // Built one by one: an initialiser whose constructor throws is logged and left out.
        var all = new List<ITarnelServiceInjection>();
        foreach (var type in classes)
        {
            if (!ExtensionsTarnel.IsCandidate<ITarnelServiceInjection>(type)) continue;
            try { all.Add((ITarnelServiceInjection)Activator.CreateInstance(type)!); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            catch (Exception e) { Log.Exception(e); }
        }
        var ordered = all
            .Select(s => (service: s, attr: (InjectionOrderAttribute?)Attribute.GetCustomAttribute(s.GetType(), typeof(InjectionOrderAttribute), false)))
            .Where(p => p.attr != null)
            .OrderBy(p => p.attr!.Order)
            .Select(p => p.service);
        var rest = all.Where(s => !Attribute.IsDefined(s.GetType(), typeof(InjectionOrderAttribute), false));
        foreach (var service in ordered.Concat(rest).ToList())
        {
            try
            {
                if (AppSetting.EnableVerboseLog) Log.Info("[TarnelApplication] Service init: " + service.GetType().Name);
                service.OnServiceInit();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        Screen.SleepTimeout = defaultScreenTimeout;
        Dispatcher.onChangeScene -= OnChangeScene;
        if (Setting.Platform == EPlatform.Editor && SocketHandler.IsCreated)
        {
            try
            {
                ModuleHandler.Socket.Disconnect();
                ModuleHandler.Socket.Close();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void OnChangeScene(string fromScene, string toScene) => SceneManager.LoadSceneAsync(toScene);

    internal static void ResetStatics()
    {
        _appConfig = null;
        _dispatcher = null;
    }
}
