/*
 * Checks that scene loads started through the application presenter run on the proxy's own
 * SceneTransfer and leave the proxy and presenter alive. PresentationFixture starts from scene A;
 * a test then requests a load, lets the transfer settle and compares the active scene, the history
 * and the hook's log. Loads are asynchronous, so a result may be read only after Settle. The
 * history lists the newest scene first, and going back removes its first entry.
 */
using Engine;
using Engine.UI;
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

/// <summary>Scene transfers through the application presenter's own <see cref="TarnelViewProxy.Scene"/>.</summary>
[Collection("Engine")]
public sealed class TarnelViewProxySceneTests
{
    // No template is stored under either path: each view is an empty one.
    [ViewController(TemplatePath = "Tests/Panel")]
    private sealed class PanelController(IPresentContext context) : ViewController<View>(context);

    /// <summary>
    /// A type of its own, so a test can present it with DontDestroy beside a panel that goes with
    /// its scene.
    /// </summary>
    [ViewController(TemplatePath = "Tests/Pinned")]
    private sealed class PinnedController(IPresentContext context) : ViewController<View>(context);

    /// <summary>
    /// Reduces the entries to scene names, newest first: after loading B from A it gives "B", "A".
    /// </summary>
    private static string[] History(SceneTransfer t) => t.History.Select(h => h.sceneName).ToArray();

    /// <summary>
    /// Steps the host until the transfer ends and fails the test if that does not happen within the
    /// limit of 200.
    /// </summary>
    private static void Settle(PresentationFixture f, SceneTransfer t) => Assert.True(f.Host.RunUntil(() => !t.IsTransferring, 200));

    [Fact]
    public void Loading_through_the_presenter_uses_the_proxy_s_own_transfer_and_keeps_the_presenter()
    {
        using var f = new PresentationFixture(withHook: true);
        Assert.False(TarnelViewProxy.IsAvailabel);
        var own = TarnelViewProxy.Scene; // first use makes the proxy, its presenter included
        Assert.True(TarnelViewProxy.IsAvailabel);
        f.Run(2);
        var presenter = ModuleHandler.Presenter;
        // Held from before the load, so the test can later check that this very object survived
        // the scene change.
        var proxyObject = TarnelViewProxy.Instance.SceneObject;
        var goes = presenter.Present<PanelController>();
        // DontDestroy is what sets this one apart: the panel above is cancelled with scene A, this
        // one stays.
        var stays = presenter.Present<PinnedController>(PresentOptions.Singleton | PresentOptions.DontDestroy);
        f.Run(1);
        var events = new List<string>();
        own.OnLoadStart += (a, b) => events.Add($"start {a}>{b}");
        own.OnLoadComplete += (a, b) => events.Add($"done {a}>{b}");

        Scene? loaded = null;
        var returned = presenter.LoadScene("B", LoadSceneMode.Single, s => loaded = s);
        Assert.Same(own, returned);
        Assert.Same(own, presenter.SceneTransfer());
        Assert.NotSame(own, TnSceneManager.Transfer);
        // The request is made first and the transfer is checked to be running one frame later.
        f.Run(1);
        Assert.True(own.IsTransferring);
        Settle(f, own);

        Assert.Equal("B", loaded!.Name);
        Assert.Same(loaded, own.SceneLoaded);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "B", "A" }, History(own));
        Assert.Equal(new[] { "A" }, History(TnSceneManager.Transfer)); // the scene manager's transfer was not used
        Assert.Equal(new[] { "start A>B", "done A>B" }, events);
        Assert.Equal(new[] { "start A>B", "finish A>B" }, PresentationFixture.Hook.Log);

        // the proxy and its presenter outlive the scene; the views follow their proxies' lifetimes
        Assert.True(proxyObject.IsAlive);
        Assert.Same(presenter, ModuleHandler.Presenter);
        // Its view went with scene A, which ends the presentation as cancelled rather than
        // completed.
        Assert.True(goes.Task.IsCanceled);
        Assert.False(stays.IsDismissed);
        Assert.True(stays.View!.Transform.SceneObject.IsAlive);
        // A view made after the change has to land under the canvas of the new scene, not under
        // something left from A.
        var next = presenter.Present<PanelController>();
        Assert.Same(EngineObject.FindObjectOfType<Canvas>()!.Transform, next.View!.Transform.Parent!.Parent);
        Assert.Equal("B", next.View.Transform.SceneObject.Scene.Name);
    }

    [Fact]
    public void Going_back_pops_one_entry_and_stops_at_the_first_scene()
    {
        using var f = new PresentationFixture(withHook: true);
        var presenter = ModuleHandler.Presenter;
        f.Run(2);
        var t = presenter.LoadScene("B");
        // The first transfer has to finish before the next is requested, or the history would be
        // read halfway.
        Settle(f, t);
        presenter.LoadScene("A", LoadSceneMode.Single);
        Settle(f, t);
        // Loading A again adds a new entry, although A is already at the bottom of the history.
        Assert.Equal(new[] { "A", "B", "A" }, History(t));
        // Drops the entries of the forward loads, so the final check covers the two steps back
        // alone.
        PresentationFixture.Hook.Log.Clear();

        Scene? back = null;
        // The history goes from A, B, A to B, A, and B is loaded; the next call leaves just A.
        Assert.True(presenter.LoadScenePrev(s => back = s));
        Settle(f, t);
        Assert.Equal("B", back!.Name);
        Assert.Equal(new[] { "B", "A" }, History(t));
        Assert.True(presenter.LoadScenePrev());
        Settle(f, t);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "A" }, History(t));
        Assert.Equal(new[] { "start A>B", "finish A>B", "start B>A", "finish B>A" }, PresentationFixture.Hook.Log);

        // With one entry left there is nothing to return to: the call gives false, starts no
        // transfer and keeps the entry.
        Assert.False(presenter.LoadScenePrev());
        Assert.False(t.IsTransferring);
        Assert.Equal(new[] { "A" }, History(t));
    }

    /// <summary>
    /// Both ways replace scene B with a new B; they differ in the history, where loading by index
    /// adds an entry and reloading does not.
    /// </summary>
    [Theory]
    [InlineData("reload", new[] { "B", "A" })] // no entry added
    [InlineData("index", new[] { "B", "B", "A" })] // the loaded scene at index 0, with an entry
    public void Loading_the_current_scene_again_makes_it_afresh(string how, string[] history)
    {
        using var f = new PresentationFixture();
        var presenter = ModuleHandler.Presenter;
        f.Run(2);
        var t = presenter.LoadScene("B");
        Settle(f, t);
        // Created in the current scene, so its death proves that the old B was really unloaded.
        var marker = new SceneObject("marker");
        var before = SceneManager.ActiveScene;

        Scene? loaded = null;
        var returned = how == "reload"
            ? presenter.ReloadScene(s => loaded = s)
            : presenter.LoadScene(0, LoadSceneMode.Single, s => loaded = s);
        Assert.Same(t, returned);
        Settle(f, t);

        Assert.Equal("B", loaded!.Name);
        // Old and new scene share the name "B", so only the identity of the objects can show that
        // it was made afresh.
        Assert.NotSame(before, loaded);
        Assert.False(marker.IsAlive);
        Assert.Equal(history, History(t));
    }

    [Fact]
    public void A_scene_index_that_names_no_loaded_scene_fails_and_starts_nothing()
    {
        using var f = new PresentationFixture();
        var presenter = ModuleHandler.Presenter;
        f.Run(2);
        // Index 3 names no loaded scene. The error is thrown from the call itself, so the transfer
        // stays idle and the history keeps its one entry.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => presenter.LoadScene(3));
        Assert.Contains("Scene Index Invalid!", e.Message);
        Assert.False(presenter.SceneTransfer().IsTransferring);
        Assert.Equal(new[] { "A" }, History(presenter.SceneTransfer()));
    }
}
