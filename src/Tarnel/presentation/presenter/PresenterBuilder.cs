/*
 * Collects factories, delegates and an update source, then turns them into one presenter. The Use
 * methods check and store their argument and return the builder for chaining. Build resolves a
 * factory that was not set from the service provider and further fallbacks, creates the presenter,
 * hands it the collected delegates and, given a scene object, attaches a behaviour that drives and
 * disposes it. Configure first and build last: once a presenter exists, Build returns it without
 * reading the settings again.
 */
using Engine;

namespace Mvc;

/// <summary>Assembles a <see cref="Presenter"/>; repeated <see cref="Build"/> calls return the same one.</summary>
public sealed class PresenterBuilder : IPresenterBuilder
{
    private readonly IServiceProvider _serviceProvider;
    private readonly SceneObject? _sceneObject;
    private readonly List<PresentDelegate> _presentDelegates = new();
    private readonly List<PresentErrorDelegate> _errorDelegates = new();
    private IViewFactory? _viewFactory;
    private IViewControllerFactory? _viewControllerFactory;
    private IPresenterEventSource? _eventSource;
    private Dictionary<string, object>? _properties;
    private Presenter? _built;

    /// <param name="serviceProvider">Handed to the presenter and its presentations.</param>
    /// <param name="sceneObject">Gets the <see cref="PresenterBehaviour"/> that updates and finally disposes the presenter.</param>
    public PresenterBuilder(IServiceProvider serviceProvider, SceneObject? sceneObject = null)
    {
        ArgumentNullException.ThrowIfNull(serviceProvider);
        _serviceProvider = serviceProvider;
        _sceneObject = sceneObject;
    }

    public IServiceProvider ServiceProvider => _serviceProvider;

    /// <summary>
    /// Created on first access; keys compare ordinally, so "A" and "a" are two entries.
    /// </summary>
    public IDictionary<string, object> Properties => _properties ??= new Dictionary<string, object>(StringComparer.Ordinal);

    public IPresenterBuilder UseViewFactory(IViewFactory viewFactory)
    {
        ArgumentNullException.ThrowIfNull(viewFactory);
        // A second call throws instead of replacing the first factory, whereas the delegate
        // methods accept repeated calls and keep their order.
        if (_viewFactory != null) throw new InvalidOperationException("The view factory is already set.");
        _viewFactory = viewFactory;
        return this;
    }

    public IPresenterBuilder UseViewControllerFactory(IViewControllerFactory viewControllerFactory)
    {
        ArgumentNullException.ThrowIfNull(viewControllerFactory);
        if (_viewControllerFactory != null) throw new InvalidOperationException("The view controller factory is already set.");
        _viewControllerFactory = viewControllerFactory;
        return this;
    }

    public IPresenterBuilder UseEventSource(IPresenterEventSource eventSource)
    {
        ArgumentNullException.ThrowIfNull(eventSource);
        if (_eventSource != null) throw new InvalidOperationException("The event source is already set.");
        _eventSource = eventSource;
        return this;
    }

    public IPresenterBuilder UsePresentDelegate(PresentDelegate presentDelegate)
    {
        ArgumentNullException.ThrowIfNull(presentDelegate);
        _presentDelegates.Add(presentDelegate);
        return this;
    }

    public IPresenterBuilder UseErrorDelegate(PresentErrorDelegate errorDelegate)
    {
        ArgumentNullException.ThrowIfNull(errorDelegate);
        _errorDelegates.Add(errorDelegate);
        return this;
    }

    public IPresentService Build()
    {
        if (_built != null) return _built;
        // The presenter needs a driver: without an event source, the PresenterBehaviour on the
        // scene object calls Update each frame, so one of the two must be present.
        if (_eventSource == null && _sceneObject == null)
            throw new InvalidOperationException("No event source is set. Presenter requires update notifications in order to function properly.");
        // The first source that yields a factory wins: the explicit one, the service provider,
        // then a component on the scene object or below it, inactive ones included. There is no
        // default, so a failed search throws before a presenter or component is created.
        var viewFactory = _viewFactory
            ?? _serviceProvider.GetService(typeof(IViewFactory)) as IViewFactory
            ?? (_sceneObject ? _sceneObject!.GetComponentInChildren<IViewFactory>(includeInactive: true) : null)
            ?? throw new InvalidOperationException("No " + nameof(IViewFactory) + " instance is registered. One must be reachable through the "
                + "service provider or be a component of the presenter's scene object.");
        // Unlike the view factory, this one has a default, so the lookup cannot end empty-handed.
        var controllerFactory = _viewControllerFactory
            ?? _serviceProvider.GetService(typeof(IViewControllerFactory)) as IViewControllerFactory
            ?? new ViewControllerFactory(_serviceProvider);

        var presenter = new Presenter(_serviceProvider, viewFactory, controllerFactory, _eventSource);
        presenter.AddPresentDelegates(_presentDelegates);
        presenter.AddErrorDelegates(_errorDelegates);
        // The behaviour exists for a moment without a presenter, which its Update and OnDestroy
        // tolerate through their null checks.
        if (_sceneObject) _sceneObject!.AddComponent<PresenterBehaviour>().Bind(presenter);
        return _built = presenter;
    }
}
