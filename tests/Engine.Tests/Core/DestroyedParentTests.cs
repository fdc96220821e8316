/*
 * Checks what destroyed objects still look like between the Destroy call and the end of the frame,
 * and how Instantiate copies collections that refer to scene objects. Pair builds a parent and
 * child with a known world position, and PoseProbe records where the child is when its teardown
 * callbacks run. Destroy takes effect in two steps: the object equals null at once, while teardown
 * waits for the frame run by the host. The tests therefore assert both before and after RunFrames.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class DestroyedParentTests : EngineTestBase
{
    private readonly HeadlessHost _host;

    public DestroyedParentTests()
    {
        _host = StartHost();
    }

    /// <summary>Writes its world position in its OnDisable and OnDestroy.</summary>
    private sealed class PoseProbe : Component
    {
        public readonly List<Vector3> Seen = new();
        protected override void OnDisable() => Seen.Add(Transform.Position);
        protected override void OnDestroy() => Seen.Add(Transform.Position);
    }

    /// <summary>
    /// The child's world x is 10 + 2 * 1 = 12, from the parent's position and scale and the child's
    /// local position; its world scale is 2.
    /// </summary>
    private static (SceneObject parent, SceneObject child) Pair()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void A_child_of_a_parent_destroyed_this_frame_still_sits_under_it()
    {
        var (parent, child) = Pair();
        var probe = child.AddComponent<PoseProbe>();
        EngineObject.Destroy(parent);
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Assert.Same(parent.Scene, SceneManager.ActiveScene);
        _host.RunFrames(1);
        // Two entries, one from OnDisable and one from OnDestroy, so the parent's transform must
        // still count during both callbacks.
        Assert.Equal([new Vector3(12, 0, 0), new Vector3(12, 0, 0)], probe.Seen);
    }

    [Fact]
    public void A_child_taken_from_a_destroyed_parent_keeps_its_world_pose_and_is_still_torn_down()
    {
        var (seen, gone) = TakeChildFromDestroyedParent();
        _host.RunFrames(1);
        Assert.Equal([new Vector3(12, 0, 0), new Vector3(12, 0, 0)], seen);
        // The child became a scene root when it was detached, so it has to leave the root list as
        // well.
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        // torn down means forgotten: neither the scene's roots nor anything else keeps the child
        GC.Collect();
        // Objects with finalizers survive the first collection; the second one can free them and
        // what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "the torn-down child is still referenced");
    }

    /// <summary>
    /// Must not be inlined: the locals here refer to the child, and in the caller's frame they
    /// could keep it alive through the collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (List<Vector3> seen, WeakReference<SceneObject> child) TakeChildFromDestroyedParent()
    {
        var (parent, child) = Pair();
        var probe = child.AddComponent<PoseProbe>();
        EngineObject.Destroy(parent);
        child.Transform.SetParent(null);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position);
        // Neither result keeps the child alive: the list holds plain vectors and the other
        // reference is weak.
        return (probe.Seen, new WeakReference<SceneObject>(child));
    }

    [Fact]
    public void Two_destroyed_objects_are_not_equal_but_both_equal_null()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var list = new List<SceneObject> { a, b };
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        var same = a;
        Assert.False(a == b);
        Assert.True(a != b);
        Assert.False(a.Equals(b));
        Assert.True(a == same);
        // List.Remove goes by Equals and takes the first match, so if destroyed objects were equal
        // to each other, a would be removed instead of b.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
        Assert.True(a == null);
        Assert.True(null == b);
        Assert.True(same.Equals(null));
    }

    private sealed class Keyed : Component
    {
        public Dictionary<SceneObject, int> ByObject = new();
        public HashSet<Transform> Seen = new();
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void Instantiate_rebuilds_dictionaries_and_sets_keyed_by_remapped_objects()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var outside = new SceneObject("outside");
        var k = root.AddComponent<Keyed>();
        // child lies inside the copied tree and must be replaced by its copy as a key; outside
        // does not and must stay the same object.
        k.ByObject[child] = 1;
        k.ByObject[outside] = 2;
        k.Seen.Add(child.Transform);
        k.ByName["Child"] = child;

        var copy = EngineObject.Instantiate(root).GetComponent<Keyed>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(child, copiedChild);
        // A lookup, not just an enumeration: the entry must sit under the new key's hash, which
        // swapping the reference in place would not achieve.
        Assert.True(copy.ByObject.ContainsKey(copiedChild));
        Assert.Equal(1, copy.ByObject[copiedChild]);
        Assert.Equal(2, copy.ByObject[outside]);
        Assert.False(copy.ByObject.ContainsKey(child));
        Assert.Contains(copiedChild.Transform, copy.Seen);
        Assert.Same(copiedChild, copy.ByName["CHILD"]); // the comparer is kept
        Assert.NotSame(k.ByObject, copy.ByObject);
    }
}
