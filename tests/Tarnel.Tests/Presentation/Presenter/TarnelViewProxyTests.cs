/*
 * Checks presenting a view through the application presenter in a running headless engine: where
 * the view is placed, how long it lives, and what tears the presenter down. The constructor
 * registers a popup template and a canvas scene, then starts the host on that scene. The tests
 * present FadeController and move time on through the host. Frames last 0.125 s, so clip lengths
 * turn into whole frame counts: 2 for the show clip and 4 for the hide clip.
 */
using Engine;
using Engine.UI;
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

[Collection("Engine")]
public sealed class TarnelViewProxyTests : EngineTestBase
{
    private readonly HeadlessHost _host;

    public TarnelViewProxyTests()
    {
        Resources.RegisterTemplate("Popups/Fade", () =>
        {
            var obj = new SceneObject("Fade");
            LayoutRect.Of(obj).SetStretch();
            var view = obj.AddComponent<View>();
            view.animOn = Clip("on", 0.25f);
            view.animOff = Clip("off", 0.5f);
            return obj;
        });
        SceneManager.Register("ui", _ => UiFactory.Canvas("Screen"));
        _host = StartHost(0.125f, "ui");
    }

    /// <summary>
    /// Both keys hold the X scale at 1, so the clip takes time without changing how the view looks.
    /// The second key's time gives the clip its length.
    /// </summary>
    private static AnimationClip Clip(string name, float length) =>
        new AnimationClip(name).SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 1), new Keyframe(length, 1)));

    [ViewController(TemplatePath = "Popups/Fade", PresentOptions = PresentOptions.Modal)]
    private sealed class FadeController : ViewController<View>
    {
        public FadeController(IPresentContext context) : base(context) { }
    }

    [Fact]
    public void The_application_presenter_places_views_under_the_scene_canvas_and_is_its_own_service()
    {
        var presenter = ModuleHandler.Presenter;
        var p = presenter.Present<FadeController>();
        var proxy = p.View!.Transform.Parent!;
        Assert.Equal("Proxy:Popups/Fade", proxy.SceneObject.Name);
        Assert.Equal("Screen", proxy.Parent!.SceneObject.Name);
        Assert.Equal(new Color(0, 0, 0, 0.5f), proxy.SceneObject.GetComponent<Image>()!.Color);
        Assert.Same(presenter, TarnelViewProxy.Instance.GetService(typeof(IPresenter)));
        Assert.Null(TarnelViewProxy.Instance.GetService(typeof(string)));

        _host.Frame();
        Assert.Same(p.Controller, presenter.ActiveController);
        Assert.True(presenter.TryGetController<FadeController>(out var found));
        Assert.Same(p.Controller, found);
    }

    [Fact]
    public void A_view_plays_its_hide_clip_before_it_is_gone()
    {
        var p = ModuleHandler.Presenter.Present<FadeController>();
        var view = p.Controller!.View!;
        var player = view.SceneObject.GetComponent<AnimationPlayer>()!;
        Assert.True(player.IsPlaying("show"));

        int gone = 0;
        view.Disposed += (_, _) => gone++;
        p.Dispose();
        // The task completes as soon as the presentation is disposed, while the view lives on
        // until its 0.5 s hide clip ends. Two frames reach 0.25 s and leave it alive; five more
        // pass the end.
        Assert.True(p.Task.IsCompletedSuccessfully);
        Assert.True(player.IsPlaying("hide"));
        _host.RunFrames(2);
        Assert.Equal(0, gone);
        _host.RunFrames(5);
        Assert.Equal(1, gone);
        Assert.False(view.IsAlive);
    }

    [Fact]
    public void Destroying_the_proxy_object_disposes_the_presenter()
    {
        var presenter = ModuleHandler.Presenter;
        var p = presenter.Present<FadeController>();
        EngineObject.Destroy(TarnelViewProxy.Instance.SceneObject);
        // Destroy takes effect during the frame, so one has to run before the cancelled task and
        // the disposed presenter can be seen.
        _host.Frame();
        Assert.True(p.Task.IsCanceled);
        Assert.Throws<ObjectDisposedException>(() => presenter.Present<FadeController>());
    }
}
