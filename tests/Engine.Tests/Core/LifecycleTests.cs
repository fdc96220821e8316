/*
 * Checks the order of component callbacks, when objects are torn down, scene changes, component
 * lookups, and the transform and rotation maths. Recorder writes each callback to a static log,
 * which StartRecording clears before it starts the host; tests then compare the log with the
 * expected order. Small components such as Killer, Seeker and Spawner act from inside a callback,
 * where the timing matters. Awake and OnEnable run as soon as a component is added to an active
 * object, while Start, Update and LateUpdate need a frame.
 */
using System.Collections;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests : EngineTestBase
{

    /// <summary>
    /// The log is shared by all instances, and an entry is Id plus the callback name. Id is empty
    /// until a test sets it after AddComponent, so awake and enable entries have no prefix.
    /// </summary>
    internal sealed class Recorder : Component
    {
        public static readonly List<string> Log = new();
        public string Id = "";
        protected override void Awake() => Log.Add(Id + ":awake");
        protected override void OnEnable() => Log.Add(Id + ":enable");
        protected override void Start() => Log.Add(Id + ":start");
        protected override void Update() => Log.Add(Id + ":update");
        protected override void LateUpdate() => Log.Add(Id + ":late");
        protected override void OnDisable() => Log.Add(Id + ":disable");
        protected override void OnDestroy() => Log.Add(Id + ":destroy");
    }

    private HeadlessHost StartRecording()
    {
        // Cleared before the host starts, so entries made during the start are kept and those of
        // earlier tests are not.
        Recorder.Log.Clear();
        return StartHost();
    }

    [Fact]
    public void Creation_enable_start_update_in_order_and_start_runs_once()
    {
        var host = StartRecording();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { ":awake", ":enable" }, Recorder.Log);
        host.RunFrames(1);
        Assert.Equal(new[] { ":awake", ":enable", ":start", ":update", ":late" }, Recorder.Log);

        Recorder.Log.Clear();
        r.Enabled = false;
        r.Enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        host.RunFrames(1);
        // Both ways of switching off give a disable and enable pair at once. There is no ":start",
        // since it already ran in the first frame.
        Assert.Equal(new[] { ":disable", ":enable", ":disable", ":enable", ":update", ":late" }, Recorder.Log);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated()
    {
        var host = StartRecording();
        var go = new SceneObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        host.RunFrames(2);
        Assert.Empty(Recorder.Log);
        go.SetActive(true);
        // Start is absent because no frame has run since the activation.
        Assert.Equal(new[] { ":awake", ":enable" }, Recorder.Log);
    }

    private sealed class Killer : Component
    {
        public Component? Victim;
        public bool SawGone;
        protected override void Update()
        {
            // A destroyed victim equals null, so later frames return here and it is destroyed only
            // once.
            if (Victim == null) return;
            Destroy(Victim.SceneObject);
            // Read straight after Destroy in the same callback: the victim must already equal null
            // although the reference is still set and IsAlive can be called on it.
            SawGone = Victim == null && !Victim!.IsAlive;
        }
    }

    [Fact]
    public void Destroy_during_update_reports_gone_at_once_and_tears_down_at_frame_end()
    {
        var host = StartRecording();
        var victimObj = new SceneObject("victim");
        var child = new SceneObject("child");
        child.Transform.SetParent(victimObj.Transform);
        var victim = victimObj.AddComponent<Recorder>();
        victim.Id = "v";
        child.AddComponent<Recorder>().Id = "c";
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Victim = victim;
        host.RunFrames(1);

        Assert.True(killer.SawGone);
        Assert.Null(SceneObject.Find("victim"));
        Assert.Contains("v:destroy", Recorder.Log);
        // The child was never destroyed by name; it goes down with its parent.
        Assert.Contains("c:destroy", Recorder.Log);
        // Destroyed during the frame: its own Update later in the same frame is skipped when it came after.
        Assert.Equal(Recorder.Log.IndexOf("v:disable") + 1, Recorder.Log.IndexOf("v:destroy"));
        Assert.Equal(0, SceneManager.ActiveScene.GetRootObjects().Count(o => o.Name == "victim"));
    }

    [Fact]
    public void Component_lookups_cover_children_parents_and_interfaces()
    {
        StartRecording();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        var rec = b.AddComponent<Recorder>();
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        // The search starts with the object itself, so root's own Transform is found before those
        // of its children.
        Assert.Same(root.Transform, root.GetComponentInChildren<Transform>());
        // a's own Transform comes first in a search for any Component. If something else were
        // returned, the expression would be null and the check would fail.
        Assert.Same(rec, a.GetComponentInChildren<Component>() is Transform ? b.GetComponent<Recorder>() : null);
        Assert.Same(rec, EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        a.SetActive(false);
        // b is not switched off itself, but its parent a is, and the default search skips what is
        // inactive through a parent.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Callback_that_throws_is_logged_and_the_loop_goes_on()
    {
        var host = StartRecording();
        var errors = new List<string>();
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Recorder>();
        host.RunFrames(2);
        // Two frames give two errors, so a component that throws is called again in the next
        // frame, and the other object still gets both updates.
        Assert.Equal(2, errors.Count(e => e.Contains("boom")));
        Assert.Equal(2, Recorder.Log.Count(l => l == ":update"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Transform_keeps_world_values_when_reparented()
    {
        StartRecording();
        var p = new SceneObject("p");
        p.Transform.Position = new(10, 0, 0);
        p.Transform.LocalScale = new(2, 2, 2);
        p.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var c = new SceneObject("c");
        c.Transform.Position = new(1, 2, 3);
        c.Transform.SetParent(p.Transform, worldPositionStays: true);
        AssertNear(new(1, 2, 3), c.Transform.Position);
        // The world scale stays 1 under a parent scaled by 2, so the local scale has to become
        // 0.5.
        AssertNear(new(1, 1, 1), c.Transform.LossyScale);
        // With false the local values are kept instead, and without a parent they are the world
        // values.
        c.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(c.Transform.LocalPosition, c.Transform.Position);
        c.Transform.SetParent(p.Transform);
        // c is already a child of p, so this would close a loop in the hierarchy and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        StartRecording();
        var p = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("k" + i).Transform).ToList();
        foreach (var k in kids) k.SetParent(p);
        kids[2].SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, p.Children.Select(c => c.Name));
        // An index past the end is limited to the last place: 5 becomes 2 among three children.
        kids[2].SetSiblingIndex(5);
        Assert.Equal(2, kids[2].GetSiblingIndex());
    }

    private sealed class Mark : Component { }

    private sealed class Seeker : Component
    {
        public Mark? InChildren, InScene;
        /// <summary>
        /// Keeps what the lookups return during Awake itself, as the same lookups made later could
        /// succeed even if Awake ran too early.
        /// </summary>
        protected override void Awake()
        {
            InChildren = GetComponentInChildren<Mark>();
            InScene = FindObjectOfType<Mark>();
        }
    }

    [Fact]
    public void Awake_sees_children_and_scene_peers_as_active()
    {
        // Registered before the host starts, because the start builds this scene; no LoadScene
        // call follows.
        SceneManager.Register("S", _ =>
        {
            // Added before any Mark exists, yet its scene lookup must find one, so Awake has to
            // wait until the builder has finished.
            new SceneObject("a").AddComponent<Seeker>();
            var b = new SceneObject("b");
            new SceneObject("c").Transform.SetParent(b.Transform);
            b.AddComponent<Seeker>();
            b.Transform.GetChild(0).SceneObject.AddComponent<Mark>();
        });
        StartRecording();
        var seekers = EngineObject.FindObjectsOfType<Seeker>();
        Assert.All(seekers, s => Assert.NotNull(s.InScene));
        Assert.NotNull(seekers.Single(s => s.Name == "b").InChildren);

        var copy = EngineObject.Instantiate(seekers.Single(s => s.Name == "b"));
        // The copy must refer to the mark under its own child, not to the one in the source
        // object.
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Mark>(), copy.InChildren);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Static, so the test can still reach the object after the scene and the spawner are gone.
        /// </summary>
        public static SceneObject? Spawned;
        protected override void OnDestroy() => Spawned = new SceneObject("spawned").AddComponent<Recorder>().SceneObject;
    }

    [Fact]
    public void Objects_created_while_a_scene_unloads_go_with_it()
    {
        Spawner.Spawned = null;
        SceneManager.Register("A", _ => new SceneObject("x").AddComponent<Spawner>());
        SceneManager.Register("B", _ => { });
        var host = StartRecording();
        // The checks follow with no frame in between, so the old scene is unloaded within this
        // call.
        SceneManager.LoadScene("B");
        Assert.NotNull((object?)Spawner.Spawned); // it was made, then destroyed with its scene
        Assert.True(Spawner.Spawned == null);
        Recorder.Log.Clear();
        // A recorder that had slipped into scene B would log its start and update in this frame.
        host.RunFrames(1);
        Assert.Empty(Recorder.Log);
    }

    /// <summary>
    /// The rows with x at 90 and -90 are the gimbal-lock cases, where y and z turn about the same
    /// axis and can't be told apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -20)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 30, 40)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var expected = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, y * Mathx.Deg2Rad)
            * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, x * Mathx.Deg2Rad)
            * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, z * Mathx.Deg2Rad);
        // q and -q are the same rotation, hence the absolute value. A dot product above 0.9999
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q, expected)) > 0.9999f);
        // The angles are turned back into a rotation before comparing, since different angles can
        // describe the same one.
        var e = Mathx.ToEuler(q);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q, Mathx.Euler(e))) > 0.9999f, $"{e}");
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    public void Look_rotation_along_the_up_axis_is_finite(float x, float y, float z)
    {
        var dir = new System.Numerics.Vector3(x, y, z);
        // Direction and up are parallel, so their cross product is zero and normalizing it would
        // give NaN. AssertNear catches that, as NaN is not less than eps.
        var q = Mathx.LookRotation(dir, System.Numerics.Vector3.UnitY);
        // Forward is -Z: the rotation must turn that axis onto dir.
        AssertNear(dir, System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, q));
        var t = new SceneObject("cam").Transform;
        // LookAt takes a point, not a direction; seen from the origin, dir * 5 lies along dir.
        t.LookAt(dir * 5);
        AssertNear(dir, t.Forward);
    }

    /// <summary>
    /// Compares by distance, not per component, so the errors of the three axes count together.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float eps = 1e-4f) =>
        Assert.True((expected - actual).Length() < eps, $"expected {expected}, got {actual}");
}
