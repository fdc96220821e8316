/*
 * Exercises object lookup, copying through EngineObject.Instantiate, templates loaded through
 * Resources, and scene loading. The small component classes hold different kinds of field, such as
 * references, lists, delegates and nested structs, and the tests compare a copy with its source
 * mostly by identity, because equal values could still hide a shared object. Scenes are builder
 * callbacks registered by name before the host starts; scene "A" is then active after Start
 * without a load call. LoadScene takes effect before it returns, whereas LoadSceneAsync needs the
 * host to run frames.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class SceneAndResourceTests : EngineTestBase
{

    private sealed class Holder : Component
    {
        /// <summary>
        /// Inner and InnerList will point into the copied hierarchy and Outer to an object beyond
        /// it, so one copy shows both what is redirected and what is left alone.
        /// </summary>
        public Transform? Inner;
        public Transform? Outer;
        public Holder? Self;
        public List<Transform> InnerList = new();
        public int[] Numbers = { 1, 2 };
        /// <summary>
        /// The attribute keeps this field out of the copy, so a clone shows the initializer's 7 and
        /// not the source's value.
        /// </summary>
        [NonSerialized] public int Runtime = 7;
        /// <summary>
        /// A public field is copied like other data, so a clone starts from its source's count and
        /// not from zero.
        /// </summary>
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collecting_components_matches_the_finding_order(bool includeInactive)
    {
        new HeadlessHost().Start();
        var root = new SceneObject("root");
        root.AddComponent<Holder>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Holder>();
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(child.Transform);
        hidden.AddComponent<Holder>();
        // Deactivated after its component was added; this is the one object that the two cases
        // treat differently, giving 5 holders with inactive ones and 4 without.
        hidden.SetActive(false);
        var kept = new SceneObject("kept");
        kept.AddComponent<Holder>();
        // An object kept across loads is included because the position it takes in the results
        // must agree between the two searches as well.
        EngineObject.DontDestroyOnLoad(kept);
        new SceneObject("last").AddComponent<Holder>();

        var collected = new List<Holder>();
        HostPlatform.CollectObjectsOfType(collected, includeInactive);

        // Comparing the sequences checks the order too, so a change to the order in one of the two
        // methods has to be made in the other.
        Assert.Equal(EngineObject.FindObjectsOfType<Holder>(includeInactive), collected);
        Assert.Equal(includeInactive ? 5 : 4, collected.Count);
    }

    [Fact]
    public void Instantiate_remaps_inner_references_and_keeps_outer_ones()
    {
        new HeadlessHost().Start();
        var outside = new SceneObject("outside").Transform;
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var h = root.AddComponent<Holder>();
        h.Inner = child.Transform;
        h.Outer = outside;
        h.Self = h;
        h.InnerList.Add(child.Transform);
        h.Runtime = 99;

        // Passing a component copies its whole object with the children and returns the matching
        // component of the copy. That is why the copied child can be reached below through
        // copy.Transform.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("root(Clone)", copy.SceneObject.Name);
        Assert.Same(copy.Transform.GetChild(0), copy.Inner);
        Assert.Same(outside, copy.Outer);
        Assert.Same(copy, copy.Self);
        Assert.Same(copy.Transform.GetChild(0), copy.InnerList[0]);
        // The containers must be new objects, or adding to the copy's list would change the
        // source's list as well.
        Assert.NotSame(h.InnerList, copy.InnerList);
        Assert.NotSame(h.Numbers, copy.Numbers);
        Assert.Equal(7, copy.Runtime);
        Assert.Equal(h.Awakes + 1, copy.Awakes); // copied, then its own Awake
    }

    /// <summary>
    /// Neither a component nor an engine object, so the copier has to clone it as plain data: a new
    /// Bag with the same Value, but without the delegates.
    /// </summary>
    [Serializable]
    private sealed class Handlers
    {
        public List<Action> OnChange = new();
        public Action[] Fixed = Array.Empty<Action>();
        public int Value;
    }

    private sealed class WithHandlers : Component
    {
        public Handlers Bag = new();
    }

    [Fact]
    public void Instantiate_copies_no_delegates_held_in_lists_or_arrays()
    {
        new HeadlessHost().Start();
        var h = new SceneObject("h").AddComponent<WithHandlers>();
        h.Bag.OnChange.Add(() => { });
        h.Bag.Fixed = new Action[] { () => { } };
        h.Bag.Value = 3;

        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h.Bag, copy.Bag);
        Assert.Equal(3, copy.Bag.Value);
        // Empty means that the delegates are dropped as elements; a list holding one null entry
        // would fail here.
        Assert.Empty(copy.Bag.OnChange);
        Assert.Empty(copy.Bag.Fixed);
    }

    /// <summary>
    /// The reference sits two structs deep. A struct read from a field is a copy, so a remapped
    /// Target lasts only if the changed Inner is stored back into Outer, and that back into the
    /// component.
    /// </summary>
    private struct Inner { public Transform? Target; }
    private struct Outer { public Inner In; public int N; }

    private sealed class WithStruct : Component
    {
        public Outer Pair;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_nested_structs()
    {
        new HeadlessHost().Start();
        var h = new SceneObject("h").AddComponent<WithStruct>();
        h.Pair = new Outer { In = new Inner { Target = h.Transform }, N = 4 };
        var copy = EngineObject.Instantiate(h);
        Assert.Same(copy.Transform, copy.Pair.In.Target);
        Assert.Equal(4, copy.Pair.N);
    }

    [Fact]
    public void Templates_stay_inert_and_copies_come_alive()
    {
        new HeadlessHost().Start();
        int built = 0;
        Resources.RegisterTemplate("Things/Ball", () =>
        {
            // Counts the runs of the factory: two loads of the same path must leave it at 1, since
            // the second returns the template already built.
            built++;
            var o = new SceneObject("Ball");
            o.AddComponent<Holder>();
            return o;
        });
        var template = Resources.Load<Holder>("Things/Ball")!;
        Assert.NotNull(template);
        // The factory adds its component in the ordinary way, so the engine itself has to keep the
        // template inactive and hold back Awake.
        Assert.Equal(0, template.Awakes);
        Assert.False(template.SceneObject.ActiveInHierarchy);
        Assert.Same(template, Resources.Load<Holder>("Things/Ball"));
        Assert.Equal(1, built);
        Assert.Null(Resources.Load("Things/Missing"));

        var live = EngineObject.Instantiate(template);
        Assert.True(live.SceneObject.ActiveInHierarchy);
        // The count copied from the template is 0, so the 1 comes from the copy's own Awake.
        Assert.Equal(1, live.Awakes);
        Assert.Same(SceneManager.ActiveScene, live.SceneObject.Scene);
    }

    [Fact]
    public void Single_and_additive_loads_and_objects_kept_across_loads()
    {
        SceneManager.Register("A", _ => new SceneObject("inA"));
        SceneManager.Register("B", _ => new SceneObject("inB"));
        var loaded = new List<string>();
        // Subscribed before Start, so that the load of the first scene is recorded as "A:Single".
        SceneManager.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
        var host = new HeadlessHost().Start();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new SceneObject("dropped");

        // An additive load leaves the objects of A in place and doesn't change which scene is
        // active.
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.NotNull(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.Equal("A", SceneManager.ActiveScene.Name);

        // A single load clears both loaded scenes, the additive B included, and builds B anew. The
        // kept object survives, and SceneCount is still 1, so whatever holds that object isn't
        // counted as a scene.
        SceneManager.LoadScene("B");
        Assert.Null(SceneObject.Find("inA"));
        Assert.Null(SceneObject.Find("dropped"));
        // The variable still refers to an object; the comparison is true because the engine's own
        // == operator treats a destroyed object as null. Assert.Null checks the reference itself
        // and would fail here.
        Assert.True(dropped == null);
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(new[] { "A:Single", "B:Additive", "B:Single" }, loaded);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
    }

    [Fact]
    public void Async_load_reports_progress_then_completes()
    {
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => new SceneObject("inB"));
        var host = new HeadlessHost().Start();
        var op = SceneManager.LoadSceneAsync("B");
        // Has to be set before a frame runs, or the load could finish before it is held back.
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        host.RunFrames(3);
        // Progress stops at 0.9 while activation is held back, and the scene isn't built yet. Code
        // that waits for 1 before allowing activation would wait forever.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("inB"));
        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone && completed);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Throwing_scene_listeners_are_logged_and_the_load_completes()
    {
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => new SceneObject("inB"));
        // The listeners are attached after Start, so the first load of A adds nothing to the
        // counts.
        var host = new HeadlessHost().Start();
        var seen = new List<string>();
        int errors = 0;
        Application.LogMessageReceived += (_, _, t) => { if (t == LogType.Exception) errors++; };
        // The throwing listener is registered ahead of the recording one on purpose. A plain
        // multicast call stops at the first exception, so "loaded:B" appears only if each listener
        // is called and guarded on its own.
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded");
        SceneManager.SceneLoaded += (s, _) => seen.Add("loaded:" + s.Name);
        SceneManager.SceneUnloaded += _ => throw new InvalidOperationException("unloaded");
        SceneManager.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("active");
        var op = SceneManager.LoadSceneAsync("B");
        op.Completed += _ => throw new InvalidOperationException("completed");
        op.Completed += _ => seen.Add("completed");

        host.RunFrames(3);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "loaded:B", "completed" }, seen);
        // One logged exception for each throwing listener: loaded, unloaded, active and completed.
        Assert.Equal(4, errors);
        Assert.Equal(3, Time.FrameCount);
    }

    [Fact]
    public void Before_first_scene_hook_runs_once_before_the_scene_builds()
    {
        var order = new List<string>();
        // Must be registered before Start, which is when the first scene is built.
        EngineLoop.AddBeforeFirstSceneLoad(() => order.Add("hook"));
        SceneManager.Register("A", _ => order.Add("build"));
        var host = new HeadlessHost().Start();
        host.RunFrames(2);
        // Loading the same scene again runs its builder a second time but not the hook, hence one
        // "hook" and two "build" entries.
        SceneManager.LoadScene("A");
        Assert.Equal(new[] { "hook", "build", "build" }, order);
    }
}
