/*
 * Pins how DataBind notifies its subscribers and survives a binary round trip, and how
 * AbstractData records become dictionaries and clones. xUnit builds a new instance of the class
 * per test, so the context field resets the shared framework state before each test and Dispose
 * releases it afterwards. The notification tests mostly subscribe callbacks that append to a list,
 * write the value and compare the whole list, which checks the order and the number of calls
 * together. The record tests work on the nested Parent and Child types.
 */
using Engine;

namespace Tarnel.Tests.Data;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// context resets static state that JsonTests, in the same collection, uses too.
/// </summary>
[Collection("Engine")]
public sealed class DataBindTests : IDisposable
{
    private readonly DataTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Static, so it outlives the test instance; a test that uses it has to clear it first.
    /// </summary>
    private static readonly List<string> StaticCalls = new();

    private static void StaticSubscriber(int v) => StaticCalls.Add("static " + v);

    [Fact]
    public void Subscribers_run_newest_first_and_only_on_change()
    {
        var bind = new DataBind<int>(3);
        var calls = new List<string>();
        bind.SubscribeOnChange(v => calls.Add("A" + v));
        bind.SubscribeOnChange(v => calls.Add("B" + v));
        bind.SubscribeOnChange(v => calls.Add("C" + v));
        // Writing the value already held calls nobody. Only the later change to 4 notifies, and
        // the last callback added runs first.
        bind.Value = 3;
        Assert.Empty(calls);
        bind.Value = 4;
        Assert.Equal(["C4", "B4", "A4"], calls);
        calls.Clear();
        bind.SetValueAndForceNotify(4);
        Assert.Equal(["C4", "B4", "A4"], calls);
        calls.Clear();
        bind.SetValueOnly(9);
        Assert.Empty(calls);
        Assert.Equal(9, bind.Value);
    }

    [Fact]
    public void Duplicate_subscription_keeps_one_entry_but_delivers_each_time()
    {
        var bind = new DataBind<string>("x");
        var calls = new List<string?>();
        Action<string> cb = v => calls.Add(v);
        bind.Subscribe(cb);
        // Each Subscribe call delivers the current value at once, hence two "x" entries, but the
        // callback is stored once, so the later write adds a single "y".
        bind.Subscribe(cb);
        Assert.Equal(["x", "x"], calls);
        Assert.Equal(1, bind.CountSubscribers());
        bind.Value = "y";
        Assert.Equal(["x", "x", "y"], calls);
    }

    [Fact]
    public void Failing_subscriber_is_logged_and_dropped_and_static_subscribers_are_called()
    {
        StaticCalls.Clear();
        var bind = new DataBind<int>();
        var calls = new List<int>();
        bind.SubscribeOnChange(v => calls.Add(v));
        bind.SubscribeOnChange(_ => throw new InvalidOperationException("boom"));
        bind.SubscribeOnChange(StaticSubscriber);
        // The order is static, throwing, list. The exception on 1 does not stop the list callback
        // behind it, and the thrower is gone before 2, which leaves two subscribers and one logged
        // exception.
        bind.Value = 1;
        bind.Value = 2;
        Assert.Equal([1, 2], calls);
        Assert.Equal(["static 1", "static 2"], StaticCalls);
        Assert.Equal(2, bind.CountSubscribers());
        Assert.Single(_ctx.Logs, l => l.Type == LogType.Exception && l.Message.Contains("boom"));
    }

    [Fact]
    public void Subscriber_of_a_destroyed_component_is_dropped_uncalled()
    {
        var go = new SceneObject("holder");
        var component = go.AddComponent<Recorder>();
        var bind = new DataBind<int>();
        bind.SubscribeOnChange(component.OnValue);
        bind.Value = 1;
        // The delegate's target is the component, which dies with its scene object. The next write
        // finds it destroyed and removes it without a call, so Seen keeps only 1.
        EngineObject.DestroyImmediate(go);
        bind.Value = 2;
        Assert.Equal([1], component.Seen);
        Assert.Equal(0, bind.CountSubscribers());
    }

    public sealed class Recorder : Component
    {
        public readonly List<int> Seen = new();
        public void OnValue(int v) => Seen.Add(v);
    }

    [Fact]
    public void Subscriber_that_writes_the_value_is_seen_by_later_subscribers()
    {
        var bind = new DataBind<int>();
        var seen = new List<int>();
        bind.SubscribeOnChange(v => seen.Add(v));
        // Added last, so it runs first. On 1 it writes 5, and that nested round gives the older
        // callback 5; the outer round then passes on the current value, again 5, not the 1 it
        // started with.
        bind.SubscribeOnChange(v => { if (v == 1) bind.Value = 5; });
        bind.Value = 1;
        Assert.Equal(5, bind.Value);
        Assert.Equal([5, 5], seen);
    }

    /// <summary>
    /// Equality follows float.Equals, not the == operator: NaN equals NaN and so stays silent. Zero
    /// and negative zero also count as equal.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(0f, -0f, false)]
    [InlineData(1f, 2f, true)]
    public void Float_equality_decides_notification(float start, float next, bool notifies)
    {
        var bind = new DataBind<float>(start);
        var called = false;
        bind.SubscribeOnChange(_ => called = true);
        bind.Value = next;
        Assert.Equal(notifies, called);
    }

    [Fact]
    public void Serialised_holder_reads_back_with_no_subscribers()
    {
        var bind = new DataBind<int>(42);
        bind.SubscribeOnChange(_ => { });
        // Only the value crosses the stream: the source has one subscriber, the copy has none.
        var back = (DataBind<int>)NrbfObjectReader.Decode(new MemoryStream(NrbfWriter.Serialize(bind)), typeof(DataBind<int>))!;
        Assert.Equal(42, back.Value);
        Assert.Equal(0, back.CountSubscribers());
        Assert.Equal("42", back.ToString());
        Assert.Equal("Value", Assert.Single(back.GetProperties()).Name);
    }

    [Serializable]
    public class Child : AbstractData
    {
        public int N;
    }

    [Serializable]
    public class Parent : AbstractData
    {
        public List<Child> Children = [new() { N = 1 }, new() { N = 2 }];
        public Child Single = new() { N = 3 };
        /// <summary>
        /// Dictionary keys become strings in the result, so the int key 7 is looked up as "7".
        /// </summary>
        public Dictionary<int, Child> ByKey = new() { [7] = new Child { N = 7 } };
        [TarnelNonSerialized] public int Hidden = 5;
    }

    [Fact]
    public void ToDictionary_nests_records_lists_and_maps()
    {
        var map = new Parent().ToDictionary();
        var children = Assert.IsType<object?[]>(map["Children"]);
        Assert.Equal(2, children.Length);
        Assert.Equal(2, Assert.IsType<Dictionary<string, object?>>(children[1])["N"]);
        Assert.Equal(3, Assert.IsType<Dictionary<string, object?>>(map["Single"])["N"]);
        var byKey = Assert.IsType<Dictionary<string, object?>>(map["ByKey"]);
        Assert.Equal(7, Assert.IsType<Dictionary<string, object?>>(byKey["7"])["N"]);
        Assert.Equal(AbstractData.BindingFlag, map["BindingFlag"]);
        Assert.False(map.ContainsKey("Hidden"));
    }

    [Fact]
    public void Clone_is_shallow()
    {
        var p = new Parent();
        var c = (Parent)p.Clone();
        Assert.NotSame(p, c);
        // Clone copies the reference, so a change to the list through either record shows in both.
        Assert.Same(p.Children, c.Children);
    }
}
