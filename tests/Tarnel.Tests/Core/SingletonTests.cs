/*
 * Checks the life of singletons: creation on first access, reuse of a component already in the
 * scene, creation from a template, reset, destruction and behaviour around shutdown. Small nested
 * singleton types each stand for one variant, and static counters record how often Init runs. Each
 * test reads Instance and then looks at the object's name, scene, parent or counter. Since static
 * state outlives a test instance, the constructor resets the counters.
 */
using System.Numerics;
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class SingletonTests : EngineTestBase
{
    /// <summary>
    /// xUnit creates the class anew for each test, so this runs before each of them. Without it the
    /// counts would depend on the order of the tests.
    /// </summary>
    public SingletonTests()
    {
        Counted.Inits = 0;
        FromTemplate.Inits = 0;
        MissingTemplate.Inits = 0;
        Plain.Inits = 0;
    }

    public sealed class Counted : Singleton<Counted>
    {
        public static int Inits;
        protected override void Init() => Inits++;
    }

    [Resource("Templates/Panel", IsDontDestroy = false)]
    public sealed class FromTemplate : Singleton<FromTemplate>
    {
        public static int Inits;
        public int value;
        protected override void Init() => Inits++;
    }

    [Resource]
    public sealed class MissingTemplate : Singleton<MissingTemplate>
    {
        public static int Inits;
        protected override void Init() => Inits++;
    }

    public sealed class Parented : Singleton<Parented>
    {
        /// <summary>
        /// Static because GetParent runs while the instance is being created, before a test can
        /// reach it. The test that sets it also clears it.
        /// </summary>
        public static Transform? Parent;
        protected override Transform? GetParent() => Parent;
    }

    public sealed class Plain : BaseSingleton<Plain>
    {
        public static int Inits;
        protected override void Init() => Inits++;
    }

    [Fact]
    public void A_new_instance_lives_on_a_kept_prefixed_object_and_is_initialised_once()
    {
        Assert.False(Singleton<Counted>.IsAvailabel);
        var a = Counted.Instance;
        var b = Counted.Instance;

        Assert.Same(a, b);
        Assert.Equal(1, Counted.Inits);
        Assert.Equal("[Singleton]Counted", a.SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", a.SceneObject.Scene.Name);
        Assert.True(Singleton<Counted>.IsAvailabel);
    }

    [Fact]
    public void An_instance_in_the_scene_is_taken_without_init()
    {
        // The component is placed before the first access. A found instance keeps its own object
        // and name, and Init is not called for it, so its set-up cannot rely on Init.
        var existing = new SceneObject("placed").AddComponent<Counted>();
        Assert.Same(existing, Counted.Instance);
        Assert.Equal(0, Counted.Inits);
        Assert.Equal("placed", existing.SceneObject.Name);
    }

    [Fact]
    public void A_resource_attribute_instantiates_the_template_under_the_prefixed_name()
    {
        Resources.RegisterTemplate("Templates/Panel", () =>
        {
            var t = new SceneObject("Panel");
            // The value 42 marks the template's own component; a second one added beside it would
            // answer 0.
            t.AddComponent<FromTemplate>().value = 42;
            return t;
        });

        var instance = FromTemplate.Instance;

        Assert.Equal(42, instance.value);
        Assert.Equal("[Singleton]FromTemplate", instance.SceneObject.Name);
        // IsDontDestroy = false on the attribute keeps the object out of the scene for kept
        // objects.
        Assert.NotEqual("DontDestroyOnLoad", instance.SceneObject.Scene.Name);
        Assert.Equal(1, FromTemplate.Inits);
    }

    [Fact]
    public void A_missing_template_is_logged_and_an_empty_object_is_used()
    {
        // No template is registered, so creation logs an error and goes on with an empty object,
        // on which Init still runs once.
        var log = new LogRecorder();
        var instance = MissingTemplate.Instance;

        Assert.Equal("[Singleton]MissingTemplate", instance.SceneObject.Name);
        Assert.Equal(1, MissingTemplate.Inits);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("[Singleton]MissingTemplate") && m.Contains("ResourceAttribute"));
    }

    [Fact]
    public void A_reset_destroys_the_object_and_the_next_access_creates_another()
    {
        var first = Counted.Instance;
        Singleton<Counted>.ResetSingleton();
        Assert.False(first.SceneObject.IsAlive);

        var second = Counted.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(2, Counted.Inits);
    }

    [Fact]
    public void A_destroyed_instance_is_created_again()
    {
        var first = Counted.Instance;
        // The object is destroyed without ResetSingleton. IsAvailabel must look at whether the
        // instance is still alive, not just at whether one was ever stored.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(Singleton<Counted>.IsAvailabel);
        Assert.NotSame(first, Counted.Instance);
    }

    [Fact]
    public void After_quitting_an_access_warns_and_still_answers()
    {
        var host = new HeadlessHost().Start();
        var first = Counted.Instance;
        host.Shutdown();
        // The recorder starts after the shutdown, so what it holds comes from the access below.
        var log = new LogRecorder();

        var again = Counted.Instance;

        Assert.NotSame(first, again);
        Assert.True(again.IsAlive);
        // The text carries the full type name, which for a nested class joins outer and inner name
        // with a plus sign.
        Assert.Contains(log.Of(LogType.Warning), m => m == "[Singleton] Instance '" + typeof(Counted).FullName + "' already destroyed Recreate again.");
    }

    /// <summary>Leaves the singleton on teardown, as a back-key listener does.</summary>
    public sealed class Leaver : Component
    {
        public static int Seen;
        protected override void OnDisable()
        {
            // IsAvailabel is tested first so that a listener being torn down does not create a new
            // singleton just by asking for it.
            if (Singleton<Counted>.IsAvailabel && Counted.Instance.IsAlive) Seen++;
        }
    }

    [Fact]
    public void While_quitting_a_live_instance_is_reached_without_a_warning()
    {
        var host = new HeadlessHost().Start();
        // The instance must exist before the shutdown, otherwise the listener would find nothing
        // and Seen would stay 0. Seen is reset here because the constructor does not touch it.
        _ = Counted.Instance;
        Leaver.Seen = 0;
        new SceneObject("listener").AddComponent<Leaver>();
        var log = new LogRecorder();

        host.Shutdown();

        Assert.Equal(1, Leaver.Seen);
        Assert.DoesNotContain(log.Of(LogType.Warning), m => m.Contains("already destroyed Recreate again."));
    }

    [Fact]
    public void A_parent_from_GetParent_takes_the_new_object_with_a_reset_placement()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(5, 0, 0);
        Parented.Parent = root.Transform;

        var instance = Parented.Instance;

        Assert.Same(root.Transform, instance.Transform.Parent);
        // The local position is zero, so the new object sits at (5, 0, 0) in the world, on top of
        // its parent.
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
        Parented.Parent = null;
    }

    [Fact]
    public void Load_moves_the_object_under_the_given_parent_keeping_its_world_position()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var instance = Counted.Instance;

        instance.Load(parent);

        Assert.Same(parent.Transform, instance.Transform.Parent);
        // Load works the other way round from GetParent: the world position stays at zero although
        // the parent stands at (1, 2, 3), so the local position has to absorb the difference.
        Assert.Equal(Vector3.Zero, instance.Transform.Position);
    }

    [Fact]
    public void A_plain_singleton_is_created_and_initialised_once()
    {
        Assert.Same(Plain.Instance, Plain.Instance);
        Assert.Equal(1, Plain.Inits);
    }
}
