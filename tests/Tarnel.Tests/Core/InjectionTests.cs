/*
 * Tests how ServiceProvider finds, builds and remembers injection classes, how TarnelApplication
 * runs service initialisers, and how Log picks its target. A test usually registers a list of
 * types under a made-up module name and then passes that name to a lookup or sets it as
 * GameModule. The nested classes are the candidates, and several of them report through static
 * fields that have to be reset before use. The shared "Engine" collection keeps these tests from
 * running in parallel with others that touch the same global engine state.
 */
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class InjectionTests : EngineTestBase
{
    /// <summary>
    /// Resolves through the type table a test registers under it, so a scan sees just the types
    /// listed there, in the listed order.
    /// </summary>
    private const string Module = "Tarnel.Tests.InjectionModule";
    private static readonly List<string> Ran = new();

    public InjectionTests()
    {
        // Static fields outlive the test instance. xUnit runs this constructor before each test,
        // so counts and names start from nothing.
        Ran.Clear();
        ScannedWidget.Created = 0;
    }

    public interface IWidget : IInjection { }

    public interface IUnknown : IInjection { }

    public sealed class ScannedWidget : IWidget
    {
        public static int Created;
        public ScannedWidget() => Created++;
    }

    /// <summary>
    /// The private constructor suppresses the default public one. A module scan has to pass over
    /// this class, while registering it directly leads to a null answer.
    /// </summary>
    public sealed class NoPublicCtor : IWidget
    {
        private NoPublicCtor() { }
    }

    /// <summary>
    /// Registering this turns on the lookup warnings that the verbose test reads.
    /// </summary>
    public sealed class Config : ITarnelConfigInjection
    {
        public string CachePath => "";
        public bool EnableVerboseLog => true;
    }

    public abstract class Recorder : ITarnelServiceInjection
    {
        /// <summary>
        /// GetType gives the concrete subclass, so each one records its own name without further
        /// code.
        /// </summary>
        public void OnServiceInit() => Ran.Add(GetType().Name);
    }

    public sealed class Plain1 : Recorder { }
    [InjectionOrder(5)] public sealed class Order5 : Recorder { }
    public sealed class Plain2 : Recorder { }
    [InjectionOrder(1)] public sealed class Order1 : Recorder { }
    /// <summary>
    /// Has the same order number as Order1, so the test can see that ties keep their registration
    /// order.
    /// </summary>
    [InjectionOrder(1)] public sealed class Order1b : Recorder { }

    public sealed class Throws : ITarnelServiceInjection
    {
        public void OnServiceInit() => throw new InvalidOperationException("initialiser failed");
    }

    /// <summary>
    /// Fails before OnServiceInit can be reached; its name in Ran would mean an object was used
    /// although its constructor threw.
    /// </summary>
    public sealed class ThrowsWhenBuilt : ITarnelServiceInjection
    {
        public ThrowsWhenBuilt() => throw new InvalidOperationException("constructor failed");
        public void OnServiceInit() => Ran.Add(nameof(ThrowsWhenBuilt));
    }

    /// <summary>
    /// Has no parameterless constructor, so it cannot be built without an argument and is expected
    /// to be left out of the run.
    /// </summary>
    public sealed class NeedsArgument : ITarnelServiceInjection
    {
        public NeedsArgument(int _) { }
        public void OnServiceInit() => Ran.Add(nameof(NeedsArgument));
    }

    [Fact]
    public void Initialisers_run_ordered_ones_first_stably_then_the_rest_in_declaration_order()
    {
        // The ordered classes are listed after unordered ones, so sorting is needed to pass.
        // Orders 1, 1 and 5 give Order1, Order1b, Order5; then Plain1 and Plain2 follow as listed,
        // and NeedsArgument is skipped.
        ModuleRegistry.Register(Module, typeof(Plain1), typeof(Order5), typeof(NeedsArgument), typeof(Plain2), typeof(Order1), typeof(Order1b));
        ModuleRegistry.GameModule = Module;

        TarnelApplication.LoadServiceInjection();

        Assert.Equal(new[] { "Order1", "Order1b", "Order5", "Plain1", "Plain2" }, Ran);
    }

    [Fact]
    public void A_throwing_initialiser_is_logged_and_the_next_still_runs()
    {
        var log = new LogRecorder();
        // The failing class stands between two good ones, so Plain2 in the result shows that the
        // loop went on after the exception.
        ModuleRegistry.Register(Module, typeof(Plain1), typeof(Throws), typeof(Plain2));
        ModuleRegistry.GameModule = Module;

        TarnelApplication.LoadServiceInjection();

        Assert.Equal(new[] { "Plain1", "Plain2" }, Ran);
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("initialiser failed"));
    }

    [Fact]
    public void An_initialiser_whose_construction_throws_is_logged_and_the_others_still_run()
    {
        var log = new LogRecorder();
        ModuleRegistry.Register(Module, typeof(Plain1), typeof(ThrowsWhenBuilt), typeof(Plain2));
        ModuleRegistry.GameModule = Module;

        // Here the failure happens while the object is being built, not while it is initialised,
        // and it must be contained in the same way.
        TarnelApplication.LoadServiceInjection();

        Assert.Equal(new[] { "Plain1", "Plain2" }, Ran);
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("constructor failed"));
    }

    [Fact]
    public void A_missing_game_module_runs_nothing()
    {
        ModuleRegistry.GameModule = "No.Such.Module";
        TarnelApplication.LoadServiceInjection();
        Assert.Empty(Ran);
    }

    [Fact]
    public void Without_registration_or_module_the_answer_is_null_and_nothing_is_recorded()
    {
        ModuleRegistry.Register(Module, typeof(ScannedWidget));

        Assert.Null(ServiceProvider.CreateInjection<IWidget>(""));
        // Nothing was recorded: a later request naming the module still finds the class.
        Assert.NotNull(ServiceProvider.CreateInjection<IWidget>(Module));
    }

    [Fact]
    public void A_module_lookup_is_scanned_once_and_then_answered_from_the_record()
    {
        // NoPublicCtor comes first, so the scan must go past an unusable candidate to reach
        // ScannedWidget.
        ModuleRegistry.Register(Module, typeof(NoPublicCtor), typeof(ScannedWidget));

        var first = ServiceProvider.CreateInjection<IWidget>(Module);
        var second = ServiceProvider.CreateInjection<IWidget>(Module);
        // This call does not name the module that holds the class, so getting the same object
        // shows that the answer came from the record.
        var third = ServiceProvider.CreateInjection<IWidget>("");

        Assert.IsType<ScannedWidget>(first);
        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Equal(1, ScannedWidget.Created);
    }

    [Fact]
    public void A_registered_class_without_public_constructor_records_null_for_good()
    {
        // Registering does not fail for a class that cannot be built; the problem shows only as a
        // null answer from CreateInjection.
        ServiceProvider.RegisterInjection<IWidget, NoPublicCtor>("");
        Assert.Null(ServiceProvider.CreateInjection<IWidget>());

        ModuleRegistry.Register(Module, typeof(ScannedWidget));
        // The module now offers a class that could be built, but the null is already recorded for
        // the interface, so no scan takes place.
        Assert.Null(ServiceProvider.CreateInjection<IWidget>(Module));
    }

    [Fact]
    public void A_registered_class_replaces_an_earlier_one_and_the_recorded_module_is_used()
    {
        ServiceProvider.RegisterInjection<IWidget, NoPublicCtor>(Module);
        // Both registrations happen before the first request. If the earlier one had won, the
        // answer would be null, because NoPublicCtor cannot be built.
        ServiceProvider.RegisterInjection<IWidget, ScannedWidget>("");
        Assert.IsType<ScannedWidget>(ServiceProvider.CreateInjection<IWidget>());
    }

    [Fact]
    public void Verbose_warnings_name_the_missing_module_and_the_missing_class()
    {
        var log = new LogRecorder();
        // Must be registered before the lookups below, or they would stay silent.
        ServiceProvider.RegisterSingleton<ITarnelConfigInjection>(new Config());
        ModuleRegistry.Register(Module, typeof(ScannedWidget));

        Assert.Null(ServiceProvider.CreateInjection<IWidget>("No.Such.Module"));
        Assert.Null(ServiceProvider.CreateInjection<IUnknown>(Module));
        Assert.NotNull(ServiceProvider.CreateInjection<IWidget>(Module));

        var warnings = log.Of(LogType.Warning).ToList();
        Assert.Contains("Assembly No.Such.Module not found!", warnings);
        Assert.Contains("Not found class inheriting from: IUnknown.\nIf you want custom some Service of Tarnel, please create a class extends from IUnknown", warnings);
        // A successful lookup also warns, giving the time it took. The seconds vary from run to
        // run, so only the start and end of the line are compared.
        Assert.Contains(warnings, w => w.StartsWith("Spent: ", StringComparison.Ordinal) && w.EndsWith("s - For load dependency of injection: IWidget", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_verbose_logging_lookups_are_silent()
    {
        // No configuration injection is registered in this test, so verbose logging is off and
        // even a failed lookup leaves no warning.
        var log = new LogRecorder();
        Assert.Null(ServiceProvider.CreateInjection<IUnknown>("No.Such.Module"));
        Assert.Empty(log.Of(LogType.Warning));
    }

    [Fact]
    public void Startup_injections_are_cached_and_an_empty_answer_is_asked_again()
    {
        // Reads the property before anything is registered. The non-null answer after Startup
        // shows that an empty result is not cached, while a found object is, as the Same check
        // confirms.
        Assert.Null(TarnelInjection.Log);
        TarnelApplication.Startup();

        Assert.IsType<EngineLogInjection>(TarnelInjection.Log);
        Assert.Same(TarnelInjection.Log, TarnelInjection.Log);
        Assert.IsType<EngineJsonInjection>(TarnelInjection.Json);
        Assert.IsType<EngineConfigInjection>(TarnelInjection.Configuration);
    }

    public sealed class CapturingLog : ITarnelLogsInjection
    {
        public readonly List<string> Lines = new();
        public bool IsDisable { get; set; }
        /// <summary>
        /// The letter in front marks the level, so one list can check level, text and order
        /// together.
        /// </summary>
        public void Info(object? message, int frame) => Lines.Add("I:" + message);
        public void Warning(object? message, int frame) => Lines.Add("W:" + message);
        public void Error(object? message, int frame) => Lines.Add("E:" + message);
        public void Exception(Exception e, int frame) => Lines.Add("X:" + e.Message);
    }

    [Fact]
    public void Log_goes_to_the_log_injection_or_to_the_engine_console_without_one()
    {
        var console = new LogRecorder();
        // No log injection exists yet, so this line goes to the engine console. The last assertion
        // shows that none of the later lines do.
        Log.Info("before");
        var sink = new CapturingLog();
        ServiceProvider.RegisterSingleton<ITarnelLogsInjection>(sink);

        Log.Info("a");
        Log.Warning("b");
        Log.Error("c");
        Log.Exception(new InvalidOperationException("d"));
        // The sink's own methods ignore this flag, so "muted" stays out of its list only because
        // the flag is checked before the sink is called.
        sink.IsDisable = true;
        Log.Info("muted");

        Assert.Equal(new[] { "I:a", "W:b", "E:c", "X:d" }, sink.Lines);
        Assert.Equal(new[] { "before" }, console.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_engine_log_injection_can_be_switched_off()
    {
        TarnelApplication.Startup();
        // Created after Startup, so lines logged while starting cannot upset the exact comparison
        // at the end.
        var console = new LogRecorder();
        var injection = Assert.IsType<EngineLogInjection>(TarnelInjection.Log);

        injection.IsDisable = true;
        Log.Info("muted");
        // Log.IsDisable follows the flag of the current injection, in both directions.
        Assert.True(Log.IsDisable);
        injection.IsDisable = false;
        Log.Info("heard");

        Assert.False(Log.IsDisable);
        Assert.Equal(new[] { "heard" }, console.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_startup_services_hook_runs_when_registered()
    {
        StartupHook.Count = 0;
        ServiceProvider.RegisterInjection<ITarnelStartupServices, StartupHook>("");
        bool before = false;
        // The callback notes whether the hook has run yet. A count of 0 here and 1 afterwards
        // proves that the callback comes before the hook.
        Startup.Configuration(() => before = StartupHook.Count == 0);
        Assert.True(before);
        Assert.Equal(1, StartupHook.Count);
    }

    public sealed class StartupHook : ITarnelStartupServices
    {
        public static int Count;
        public void Startup() => Count++;
    }

    public sealed class Api { }

    [Fact]
    public void RESTful_hands_out_one_object_per_class()
    {
        Assert.Same(ModuleHandler.RESTful<Api>(), ModuleHandler.RESTful<Api>());
    }

    /// <summary>
    /// Holds a second class whose simple name is also Api, so the two differ only in their full
    /// names.
    /// </summary>
    public static class Other
    {
        public sealed class Api { }
    }

    [Fact]
    public void RESTful_keeps_the_first_object_stored_under_a_simple_name()
    {
        var first = ModuleHandler.RESTful<Api>();
        // The name "Api" is already taken by an object of the other class. The request gets null,
        // not a cast error, and the stored object stays in place.
        Assert.Null(ModuleHandler.RESTful<Other.Api>());
        Assert.Same(first, ModuleHandler.RESTful<Api>());
    }

    [Fact]
    public void An_assembly_without_a_table_lists_its_classes_and_an_unknown_name_is_no_module()
    {
        // The framework's own assembly has no table: its classes are listed in metadata order.
        var classes = ModuleRegistry.Find(typeof(TarnelApplication).Assembly.GetName().Name!);
        Assert.NotNull(classes);
        Assert.Contains(typeof(TarnelApplication), classes!);
        Assert.Null(ModuleRegistry.Find("No.Such.Module"));
    }
}
