/*
 * Checks the scene manager's handling of views, controllers and scene changes in a running engine.
 * Views come from GetOrCreateView or LoadingView.GetInstance, are stacked in one container by
 * renderOrder and are tracked in listViewInstance; controllers come from their static Instance and
 * may be shared through a register. Scene loads go through Transfer, which keeps the history and
 * spans several frames. State sits behind the static TnSceneManager, so the tests that use it open
 * a PresentationFixture first and dispose it at the end.
 */
using Engine;
using Engine.UI;
using System.Numerics;
using MVC;

namespace Tarnel.Tests.Presentation;

[Collection("Engine")]
public sealed class SceneManagerTests
{
    public sealed class V0 : BaseView { public V0() => renderOrder = 0; }
    public sealed class V5 : BaseView { public V5() => renderOrder = 5; }
    public sealed class V10 : BaseView { public V10() => renderOrder = 10; }
    public sealed class V20 : BaseView { public V20() => renderOrder = 20; }
    public sealed class VMinus : BaseView { public VMinus() => renderOrder = -1; }

    /// <summary>
    /// Reads the orders from the container's children, first child at the bottom and last child on
    /// top. The container must exist, so a view has to be created before the call.
    /// </summary>
    private static List<int> Stack() => TnSceneManager.Instance.ViewContainer!.Children
        .Select(t => t.SceneObject.GetComponent<BaseView>()!.renderOrder).ToList();

    [Fact]
    public void Views_made_in_the_order_20_0_10_stack_0_10_20()
    {
        using var f = new PresentationFixture();
        TnSceneManager.GetOrCreateView<V20>();
        // A view goes directly below the one with the next higher order: 0 goes under 20, then 10
        // goes under 20 and so above 0.
        TnSceneManager.GetOrCreateView<V0>();
        TnSceneManager.GetOrCreateView<V10>();
        Assert.Equal(new[] { 0, 10, 20 }, Stack());
    }

    [Theory]
    [InlineData(typeof(V5))] // next higher order: none
    [InlineData(typeof(VMinus))] // next higher order is 0, which counts as none
    public void A_view_without_a_next_higher_order_goes_on_top(Type type)
    {
        using var f = new PresentationFixture();
        TnSceneManager.GetOrCreateView<V0>();
        // GetOrCreateView takes the view as a type argument, so the Type from the test data is
        // matched to a call by hand.
        if (type == typeof(V5)) TnSceneManager.GetOrCreateView<V5>(); else TnSceneManager.GetOrCreateView<VMinus>();
        Assert.Equal(type == typeof(V5) ? 5 : -1, Stack()[^1]);
    }

    [Fact]
    public void A_view_whose_next_order_belongs_only_to_a_destroyed_view_goes_to_the_bottom()
    {
        using var f = new PresentationFixture();
        TnSceneManager.GetOrCreateView<V20>();
        TnSceneManager.LoadScene("B");
        f.Run(10);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // Loading B destroyed the V20 object, but its entry stays in the list. Orders 0 and 10
        // both find 20 as their next order with no live view to go under, so they go to the bottom
        // in turn: first 0, then 10 beneath it.
        TnSceneManager.GetOrCreateView<V0>();
        TnSceneManager.GetOrCreateView<V10>();
        Assert.Equal(new[] { 10, 0 }, Stack());
        // The stale V20 entry is counted along with the two new views.
        Assert.Equal(3, TnSceneManager.Instance.listViewInstance.Count);
    }

    [Fact]
    public void A_view_is_made_once_and_again_after_it_was_hidden()
    {
        using var f = new PresentationFixture();
        var a = LoadingView.GetInstance();
        Assert.Same(a, LoadingView.GetInstance());
        Assert.False(a!.SceneObject.ActiveSelf);
        a.Show();
        Assert.True(a.SceneObject.ActiveSelf);
        bool hidden = false;
        // Without a hide clip, Hide runs the callback and destroys the view within the call. Its
        // list entry goes too, which is why a single entry is left after b is made.
        a.SetOnHide(() => hidden = true).Hide();
        Assert.True(hidden);
        Assert.False(a.IsAlive);
        var b = LoadingView.GetInstance();
        Assert.NotSame(a, b);
        Assert.Single(TnSceneManager.Instance.listViewInstance);
    }

    [Fact]
    public void A_view_playing_its_hide_clip_is_not_handed_out_again()
    {
        using var f = new PresentationFixture();
        var v = TnSceneManager.GetOrCreateView<V0>()!;
        v.animOff = new AnimationClip("off") { Length = 0.5f };
        v.Show();
        v.Hide();
        // The view stays alive for the clip's 0.5 s, so being alive is not enough for reuse; a
        // view that is hiding is passed over. The 40 frames outlast the clip.
        Assert.True(v.IsAlive && v.IsHiding);
        var next = TnSceneManager.GetOrCreateView<V0>();
        Assert.NotSame(v, next);
        f.Run(40);
        Assert.False(v.IsAlive);
    }

    [Fact]
    public void Calls_on_a_destroyed_view_do_nothing()
    {
        using var f = new PresentationFixture();
        var v = TnSceneManager.GetOrCreateView<V0>()!;
        EngineObject.DestroyImmediate(v.SceneObject);
        v.Show();
        v.Hide();
        Assert.False(v.IsAlive);
    }

    public sealed class Bound : BaseView
    {
        public readonly List<int> Seen = new();
        public void Follow(DataBind<int> value) => Bind(value, Seen.Add);
    }

    [Fact]
    public void A_view_stops_following_its_values_once_it_is_gone()
    {
        using var f = new PresentationFixture();
        var value = new DataBind<int>(1);
        var v = TnSceneManager.GetOrCreateView<Bound>()!;
        v.Follow(value);
        value.Value = 2;
        EngineObject.DestroyImmediate(v.SceneObject);
        value.Value = 3;
        // Bind passes the current value on at once, giving 1, and then the change to 2. The 3 is
        // set after the view was destroyed and must not arrive.
        Assert.Equal(new[] { 1, 2 }, v.Seen);
    }

    [Fact]
    public void Anchor_helpers_stretch_and_centre()
    {
        using var f = new PresentationFixture();
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var r = UiFactory.Element("e", canvas.Transform, new Vector2(10, 10));
        r.SetAnchorCenter(new Vector2(200, 100));
        // The offsets are half the size on either side of the centre. On the 1080 by 1920 canvas
        // the rect then starts at (1080 - 200) / 2 = 440 and (1920 - 100) / 2 = 910.
        Assert.Equal(new Vector2(-100, -50), r.OffsetMin);
        Assert.Equal(new Vector2(100, 50), r.OffsetMax);
        Assert.Equal(new Rect(440, 910, 200, 100), r.Rect);
        Assert.Equal(new Rect(0, 0, 1080, 1920), r.SetAnchorStretch().Rect);
        Assert.True(new Touch(0, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began).IsPointerOverUIObject() == false);
    }

    [Fact]
    public void Without_a_canvas_no_container_is_made_and_the_view_is_not_created()
    {
        using var f = new PresentationFixture(start: "Bare");
        var log = new Core.LogRecorder();
        Assert.Null(TnSceneManager.GetOrCreateView<V0>());
        Assert.Contains(log.Lines, l => l.Message.Contains("Please create a Canvas UI."));
    }

    [CacheController]
    public sealed class Cached : Controller<Cached, Model> { }

    public sealed class Uncached : Controller<Uncached, Model> { }

    public sealed class Model { public int Value = 7; }

    public sealed class CachedView : View<Cached, Model>
    {
        public int Inits;
        protected override void OnControlerInit() => Inits++;
    }

    [Fact]
    public void Cached_controllers_are_shared_and_uncached_ones_are_new()
    {
        using var f = new PresentationFixture();
        var a = Cached.Instance;
        Assert.Same(a, Cached.Instance);
        Assert.True(TnSceneManager.Instance.IsRegistered<Cached>());
        Assert.NotSame(Uncached.Instance, Uncached.Instance);
        Assert.Equal(7, a.Model.Value);

        var view = new SceneObject("v").AddComponent<CachedView>();
        Assert.Same(a, view.Controller);
        // Cached.Instance already made the controller, so the view joins it without a call to
        // OnControlerInit. Once a is unregistered, the second view has to make a new controller
        // and its init runs once.
        Assert.Equal(0, view.Inits);
        TnSceneManager.Instance.UnregisterController(a);
        var other = new SceneObject("w").AddComponent<CachedView>();
        Assert.NotSame(a, other.Controller);
        Assert.Equal(1, other.Inits);
    }

    [Fact]
    public void The_history_entry_reads_as_text() =>
        Assert.Equal("[History]GameplayScene,Single", new SceneHistory("GameplayScene", LoadSceneMode.Single).ToString());

    [Fact]
    public void Loading_B_and_going_back_keeps_the_history_and_reports_both_ends()
    {
        using var f = new PresentationFixture(withHook: true);
        f.Run(2);
        var t = TnSceneManager.Transfer;
        var events = new List<string>();
        t.OnLoadStart += (a, b) => events.Add($"start {a}>{b}");
        t.OnLoadComplete += (a, b) => events.Add($"done {a}>{b}");
        Scene? loaded = null;
        // Holds on to the event system from before the load, since EventSystem.Current may be
        // another object afterwards.
        var events0 = EventSystem.Current!;
        TnSceneManager.LoadScene("B", LoadSceneMode.Single, s => loaded = s);
        f.Run(1);
        Assert.True(t.IsTransferring);
        Assert.False(events0.Enabled); // no clicks while the scene changes
        Assert.True(f.Host.RunUntil(() => !t.IsTransferring, 200));
        Assert.Equal("B", loaded!.Name);
        // The history is newest first, so loading B puts it before A. Going back removes B instead
        // of adding a second A, and with one entry left there is nothing to return to, so the last
        // call returns false.
        Assert.Equal(new[] { "B", "A" }, t.History.Select(h => h.sceneName));
        Assert.True(EventSystem.Current!.Enabled);

        Assert.True(TnSceneManager.LoadScenePrev());
        Assert.True(f.Host.RunUntil(() => !t.IsTransferring, 200));
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "A" }, t.History.Select(h => h.sceneName));
        Assert.Equal(new[] { "start A>B", "done A>B", "start B>A", "done B>A" }, events);
        Assert.Equal(new[] { "start A>B", "finish A>B", "start B>A", "finish B>A" }, PresentationFixture.Hook.Log);
        Assert.False(TnSceneManager.LoadScenePrev());
    }

    [Fact]
    public void Reloading_the_top_scene_stays_transferring_until_the_load_is_done()
    {
        using var f = new PresentationFixture();
        f.Run(2);
        var t = TnSceneManager.Transfer;
        TnSceneManager.LoadScene("A");
        f.Run(1);
        Assert.True(t.IsTransferring);
        Assert.True(f.Host.RunUntil(() => !t.IsTransferring, 200));
        Assert.Equal(new[] { "A", "A" }, t.History.Select(h => h.sceneName));
    }

    [Fact]
    public void A_scene_index_that_names_no_loaded_scene_fails()
    {
        using var f = new PresentationFixture();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TnSceneManager.LoadScene(5));
        Assert.Contains("Scene Index Invalid!", e.Message);
    }

    [Fact]
    public void The_loading_dots_step_every_half_second()
    {
        using var f = new PresentationFixture();
        var v = LoadingView.GetInstance()!;
        v.SetLoading(true);
        v.SetText("Changing Screen").Show();
        var seen = new List<string>();
        f.Run(1);
        seen.Add(v.lblText!.Text);
        // The label changes one frame in and then after each 30 frames. Three dots are followed by
        // one dot, not by none.
        for (int i = 0; i < 3; i++)
        {
            f.Run(30); // half a second
            seen.Add(v.lblText.Text);
        }
        Assert.Equal(new[] { "Changing Screen.", "Changing Screen..", "Changing Screen...", "Changing Screen." }, seen);
    }

    [Fact]
    public void Setting_loading_twice_changes_the_label_once()
    {
        using var f = new PresentationFixture();
        var v = LoadingView.GetInstance()!;
        v.SetLoading(true);
        Assert.Equal("Loading", v.lblText!.Text);
        // The custom text acts as a marker: a second SetLoading(true) that wrote the label again
        // would replace it with "Loading".
        v.lblText.Text = "custom";
        v.SetLoading(true);
        Assert.Equal("custom", v.lblText.Text);
        Assert.True(v.IsLoading);
    }
}
