/*
 * Checks the application's start sequence: which singletons it creates, the order in which it runs
 * the game's services, and its handling of scene changes. The constructor names the game module
 * and offers this assembly to the search for startup parts. Boot then registers settings, services
 * and the bootstrap hook, and starts a host, which runs the hook before the first scene loads.
 * Each service notes its name in a shared static list, which the tests compare after the start.
 */
using Engine;

namespace Tarnel.Tests.Core;

// Stand-ins for the start sequence's parts, found by class name while the framework has none of its own.
public sealed class SysLogRuntime : Singleton<SysLogRuntime> { }

public sealed class LogViewer : Singleton<LogViewer> { }

public sealed class AnalyticDefault : Singleton<AnalyticDefault> { }

[Collection("Engine")]
public sealed class BootstrapTests : EngineTestBase
{
    /// <summary>
    /// The same string must serve as the game module's name and as the key under which Boot
    /// registers the services, or the bootstrap would not find them.
    /// </summary>
    private const string Module = "Tarnel.Tests.BootstrapModule";
    internal static readonly List<string> Steps = new();

    public BootstrapTests()
    {
        // The list is static and outlives a test instance, so names from an earlier test have to
        // go first.
        Steps.Clear();
        StartupParts.Assemblies.Add(typeof(BootstrapTests).Assembly);
        ModuleRegistry.GameModule = Module;
    }

    /// <summary>
    /// The assertions run inside the start sequence itself. They fix what must be ready before a
    /// service starts: the system log, the main-thread dispatcher, the sleep setting and the log
    /// injection.
    /// </summary>
    public abstract class Initialiser : ITarnelServiceInjection
    {
        public void OnServiceInit()
        {
            Steps.Add(GetType().Name);
            Assert.NotNull(SceneObject.Find("[Singleton]SysLogRuntime"));
            Assert.True(Loom.IsInitialized);
            Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
            Assert.IsType<EngineLogInjection>(TarnelInjection.Log);
        }
    }

    public sealed class First : Initialiser { }
    public sealed class Second : Initialiser { }
    public sealed class Third : Initialiser { }

    private static HeadlessHost Boot(AppSetting? setting = null)
    {
        // With no setting given nothing is registered, which leaves the bootstrap to its defaults.
        if (setting != null) Resources.RegisterAsset(AppSetting.settingsAssetName, () => setting);
        // Second comes before First on purpose: the expected order then matches registration and
        // differs from both name and declaration order.
        ModuleRegistry.Register(Module, typeof(Second), typeof(First), typeof(Third));
        EngineLoop.AddBeforeFirstSceneLoad(TarnelApplication.__Bootstrap);
        return new HeadlessHost().Start();
    }

    [Fact]
    public void The_bootstrap_runs_the_start_sequence_before_the_first_frame()
    {
        // A value unlike NeverSleep, so that the last assertion can tell that shutdown puts the
        // earlier setting back.
        Screen.SleepTimeout = 120;
        var host = Boot(new AppSetting { enableLogViewer = true, enableAutoAnalytic = true });

        Assert.Equal(new[] { "Second", "First", "Third" }, Steps);
        Assert.NotNull(SceneObject.Find("[Singleton]LogViewer"));
        Assert.NotNull(SceneObject.Find("[Singleton]AnalyticDefault"));
        Assert.True(Singleton<TarnelApplication>.IsAvailabel);
        var app = SceneObject.Find("[Singleton]TarnelApplication");
        Assert.NotNull(app);
        Assert.True(app!.IsStatic);
        Assert.Equal(HideFlags.HideAndDontSave, app.HideFlags);
        Assert.Equal("DontDestroyOnLoad", app.Scene.Name);
        Assert.NotNull(SceneObject.Find(Loom.OBJECT_NAME));
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);

        host.RunFrames(3);
        // Still three entries after three frames: the services are initialised once and not again
        // by the frame loop.
        Assert.Equal(3, Steps.Count);
        host.Shutdown();
        Assert.Equal(120, Screen.SleepTimeout);
    }

    [Fact]
    public void Switched_off_parts_are_not_created()
    {
        var host = Boot(new AppSetting { enableLogViewer = false, enableAutoAnalytic = false });

        Assert.Equal(new[] { "Second", "First", "Third" }, Steps);
        // The system log has no switch among these settings and exists even with both optional
        // parts off.
        Assert.NotNull(SceneObject.Find("[Singleton]SysLogRuntime"));
        Assert.Null(SceneObject.Find("[Singleton]LogViewer"));
        Assert.Null(SceneObject.Find("[Singleton]AnalyticDefault"));
        host.Shutdown();
    }

    [Fact]
    public void Without_a_settings_resource_the_defaults_enable_the_log_viewer_only()
    {
        var host = Boot();
        Assert.NotNull(SceneObject.Find("[Singleton]LogViewer"));
        Assert.Null(SceneObject.Find("[Singleton]AnalyticDefault"));
        host.Shutdown();
    }

    [Fact]
    public void The_scene_change_event_loads_the_scene()
    {
        SceneManager.Register("Start", _ => new SceneObject("first"));
        SceneManager.Register("Other", _ => new SceneObject("marker"));
        var host = Boot();
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        TarnelApplication.Dispatcher.SetChangeScene("", "Other");
        host.RunFrames(2);
        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("marker"));
        // The application singleton must still be there after the scene it started with has been
        // replaced.
        Assert.NotNull(SceneObject.Find("[Singleton]TarnelApplication"));
        host.Shutdown();
    }
}
