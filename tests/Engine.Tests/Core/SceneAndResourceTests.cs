namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class SceneAndResourceTests
{
    public SceneAndResourceTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    private sealed class Holder : Component
    {
        public Transform? Inner;
        public Transform? Outer;
        public Holder? Self;
        public List<Transform> InnerList = new();
        public int[] Numbers = { 1, 2 };
        [NonSerialized] public int Runtime = 7;
        public int Awakes;
        protected internal override void Awake() => Awakes++;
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
        hidden.SetActive(false);
        var kept = new SceneObject("kept");
        kept.AddComponent<Holder>();
        EngineObject.DontDestroyOnLoad(kept);
        new SceneObject("last").AddComponent<Holder>();

        var collected = new List<Holder>();
        SceneManager.CollectObjectsOfType(collected, includeInactive);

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

        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("root(Clone)", copy.SceneObject.Name);
        Assert.Same(copy.Transform.GetChild(0), copy.Inner);
        Assert.Same(outside, copy.Outer);
        Assert.Same(copy, copy.Self);
        Assert.Same(copy.Transform.GetChild(0), copy.InnerList[0]);
        Assert.NotSame(h.InnerList, copy.InnerList);
        Assert.NotSame(h.Numbers, copy.Numbers);
        Assert.Equal(7, copy.Runtime);
        Assert.Equal(h.Awakes + 1, copy.Awakes); // copied, then its own Awake
    }

    [Fact]
    public void Templates_stay_inert_and_copies_come_alive()
    {
        new HeadlessHost().Start();
        int built = 0;
        Resources.RegisterTemplate("Things/Ball", () =>
        {
            built++;
            var o = new SceneObject("Ball");
            o.AddComponent<Holder>();
            return o;
        });
        var template = Resources.Load<Holder>("Things/Ball")!;
        Assert.NotNull(template);
        Assert.Equal(0, template.Awakes);
        Assert.False(template.SceneObject.ActiveInHierarchy);
        Assert.Same(template, Resources.Load<Holder>("Things/Ball"));
        Assert.Equal(1, built);
        Assert.Null(Resources.Load("Things/Missing"));

        var live = EngineObject.Instantiate(template);
        Assert.True(live.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, live.Awakes);
        Assert.Same(SceneManager.ActiveScene, live.SceneObject.Scene);
    }

    [Fact]
    public void Single_and_additive_loads_and_objects_kept_across_loads()
    {
        SceneManager.Register("A", _ => new SceneObject("inA"));
        SceneManager.Register("B", _ => new SceneObject("inB"));
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
        var host = new HeadlessHost().Start();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new SceneObject("dropped");

        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.NotNull(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.Equal("A", SceneManager.ActiveScene.Name);

        SceneManager.LoadScene("B");
        Assert.Null(SceneObject.Find("inA"));
        Assert.Null(SceneObject.Find("dropped"));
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
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        host.RunFrames(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("inB"));
        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone && completed);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Before_first_scene_hook_runs_once_before_the_scene_builds()
    {
        var order = new List<string>();
        EngineLoop.AddBeforeFirstSceneLoad(() => order.Add("hook"));
        SceneManager.Register("A", _ => order.Add("build"));
        var host = new HeadlessHost().Start();
        host.RunFrames(2);
        SceneManager.LoadScene("A");
        Assert.Equal(new[] { "hook", "build", "build" }, order);
    }
}
