/*
 * Covers what PresenterBuilder demands before it builds and where it looks for what it was not
 * given. A view factory may be set directly, come from the service provider or sit below the scene
 * object, and updates need either a scene object or an event source. The last test follows a
 * presenter driven by its own event source through activation to the destruction of its object.
 */
using Engine;
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

[Collection("Engine")]
public sealed class PresenterBuilderTests : EngineTestBase
{
    /// <summary>
    /// Kept to step frames by hand; the engine has to be started before a test makes scene objects.
    /// </summary>
    private readonly HeadlessHost _host;

    public PresenterBuilderTests()
    {
        _host = StartHost();
    }

    [Fact]
    public void Build_twice_returns_the_same_presenter_and_setters_take_one_value()
    {
        var builder = new PresenterBuilder(new Services(), new SceneObject("P"));
        builder.UseViewFactory(new FakeViewFactory());
        Assert.Throws<InvalidOperationException>(() => builder.UseViewFactory(new FakeViewFactory()));
        // The factory is already set at this point, so this also shows that the null check comes
        // before the set-twice check.
        Assert.Equal("viewFactory", Assert.Throws<ArgumentNullException>(() => builder.UseViewFactory(null!)).ParamName);
        Assert.Same(builder.Build(), builder.Build());
    }

    [Fact]
    public void Without_event_source_or_scene_object_build_fails()
    {
        // A view factory is given, so the missing source of updates is the one thing left to fail
        // on.
        var e = Assert.Throws<InvalidOperationException>(() => new PresenterBuilder(new Services()).UseViewFactory(new FakeViewFactory()).Build());
        Assert.Equal("No event source is set. Presenter requires update notifications in order to function properly.", e.Message);
    }

    [Fact]
    public void The_view_factory_is_found_on_the_service_provider_or_the_scene_object()
    {
        var fromServices = new FakeViewFactory();
        // This scene object carries no factory, so the one found must have come from the services.
        Assert.Same(fromServices, new PresenterBuilder(new Services().Add<IViewFactory>(fromServices), new SceneObject("P")).Build().ViewFactory);

        var obj = new SceneObject("P");
        var child = new SceneObject("Views");
        child.Transform.SetParent(obj.Transform);
        // Placed on a child, which shows that the search goes below the scene object itself.
        var onObject = child.AddComponent<CanvasViewFactory>();
        Assert.Same(onObject, new PresenterBuilder(new Services(), obj).Build().ViewFactory);

        Assert.Contains(nameof(IViewFactory), Assert.Throws<InvalidOperationException>(() => new PresenterBuilder(new Services(), new SceneObject("Q")).Build()).Message);
    }

    [Fact]
    public void A_presenter_with_an_event_source_is_updated_by_it_not_by_its_behaviour()
    {
        var source = new EventSource();
        var obj = new SceneObject("P");
        var presenter = new PresenterBuilder(new Services(), obj).UseViewFactory(new FakeViewFactory()).UseEventSource(source).Build();
        Assert.Same(presenter, source.Presenters.Single());
        var a = presenter.Present<Controllers.A>();
        // A host frame must not activate A, because the updates now come from the source; the
        // explicit Update below does it.
        _host.Frame();
        Assert.False(a.Controller!.Context.IsActive);
        source.Presenters.Single().Update();
        Assert.True(a.Controller.Context.IsActive);

        // Destroying the object has to end the presenter too: it leaves the source's list and its
        // open presentation is cancelled. A frame is run before either is checked.
        EngineObject.Destroy(obj);
        _host.Frame();
        Assert.Empty(source.Presenters);
        Assert.True(a.Task.IsCanceled);
    }

    /// <summary>
    /// Stores the subscribed presenters, so a test can call Update at a moment it chooses and see
    /// when one unsubscribes.
    /// </summary>
    private sealed class EventSource : IPresenterEventSource
    {
        public List<IPresenterEvents> Presenters { get; } = new();
        public void AddPresenter(IPresenterEvents presenter) => Presenters.Add(presenter);
        public void RemovePresenter(IPresenterEvents presenter) => Presenters.Remove(presenter);
    }
}
