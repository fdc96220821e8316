/*
 * Tests ObjectPool, which reuses copies of a template, and FactoryTemplate, which spawns an object
 * for a class from the path in its attribute. The constructor registers the templates under
 * resource paths, and both mechanisms load from there. Copies go through spawn, recycle and spawn
 * again, and the pool's counts show where they are at each step.
 */
using System.Numerics;
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class ObjectPoolTests : EngineTestBase
{
    public ObjectPoolTests()
    {
        // "Fx/Nothing" and "Fx/Missing" are not registered here, which is what the failure tests
        // depend on.
        Resources.RegisterTemplate("Fx/Coin", () =>
        {
            var t = new SceneObject("Coin");
            t.AddComponent<Coin>();
            return t;
        });
        Resources.RegisterTemplate("Fx/Made", () => new SceneObject("Made"));
    }

    public sealed class Coin : TarnelComponent
    {
        public int spins;
    }

    /// <summary>
    /// The second argument names the spawned object. Without it, as in Unnamed, the object takes
    /// the name of the class and not that of the template.
    /// </summary>
    [FactoryTemplate("Fx/Made", "MadeOne")]
    public sealed class Made : FactoryTemplate<Made>
    {
        public static int Inits;
        protected override void InitObject() => Inits++;
    }

    [FactoryTemplate("Fx/Made")]
    public sealed class Unnamed : FactoryTemplate<Unnamed> { }

    [FactoryTemplate("Fx/Missing")]
    public sealed class Broken : FactoryTemplate<Broken> { }

    /// <summary>
    /// Without the attribute there is no path to spawn from, so GetInstance gives null.
    /// </summary>
    public sealed class NoAttribute : FactoryTemplate<NoAttribute> { }

    /// <summary>
    /// Loaded again at each use, so the counts in the tests add up only if each load leads to the
    /// same pool.
    /// </summary>
    private static SceneObject Template => (SceneObject)Resources.Load("Fx/Coin")!;

    [Fact]
    public void A_recycled_copy_is_reused_by_the_next_spawn()
    {
        var first = Template.Spawn(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.NotNull(first.GetComponent<Coin>());
        Assert.Equal(1, ObjectPool.CountSpawned(Template));

        first.Recycle();
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, ObjectPool.CountPooled(Template));

        var second = Template.Spawn(new Vector3(4, 0, 0), Quaternion.Identity);
        // The recycled copy was inactive and still at its old position, so the spawn has to
        // activate and move it as well as return it.
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 0), second.Transform.Position);
        Assert.Equal(0, ObjectPool.CountPooled(Template));
    }

    [Fact]
    public void A_pool_is_filled_ahead_and_spawns_by_path_take_from_it()
    {
        ObjectPool.CreatePool(Template, 3);
        Assert.Equal(3, ObjectPool.CountPooled(Template));

        var parent = new SceneObject("parent");
        var copy = ObjectPool.Spawn("Fx/Coin", parent.Transform);

        Assert.NotNull(copy);
        Assert.Same(parent.Transform, copy!.Transform.Parent);
        // Three were made ahead and one was taken, which shows that spawning by path and by
        // template object share one pool.
        Assert.Equal(2, ObjectPool.CountPooled(Template));
    }

    [Fact]
    public void Recycling_an_object_the_pool_did_not_spawn_destroys_it_and_a_missing_path_spawns_nothing()
    {
        var log = new LogRecorder();
        var stranger = new SceneObject("stranger");
        // The pool has no template on record for this object and so nowhere to keep it; it is
        // destroyed, not deactivated.
        stranger.Recycle();
        Assert.False(stranger.IsAlive);
        Assert.Null(ObjectPool.Spawn("Fx/Nothing"));
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("Fx/Nothing"));
    }

    [Fact]
    public void Destroyed_pooled_copies_are_skipped()
    {
        var copy = Template.Spawn();
        copy.Recycle();
        // The copy is destroyed while it lies in the pool, so the next spawn has to pass over a
        // dead entry and make a fresh copy.
        EngineObject.DestroyImmediate(copy);
        var next = Template.Spawn();
        Assert.NotSame(copy, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void Factory_templates_are_spawned_named_and_initialised()
    {
        // The counter is static and may hold spawns from another test, so it is reset before the
        // exact count is checked.
        Made.Inits = 0;
        var made = Made.GetInstance();
        Assert.NotNull(made);
        Assert.Equal("MadeOne", made!.SceneObject.Name);
        Assert.Equal(1, Made.Inits);
        Assert.Equal("Unnamed", Unnamed.GetInstance()!.SceneObject.Name);
        Assert.Null(NoAttribute.GetInstance());
    }

    [Fact]
    public void A_factory_template_that_cannot_be_spawned_is_logged()
    {
        var log = new LogRecorder();
        Assert.Null(Broken.GetInstance());
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("Fx/Missing"));
    }
}
