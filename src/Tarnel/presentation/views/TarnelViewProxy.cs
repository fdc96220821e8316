using Engine;
using Tarnel;

namespace Mvc;

/// <summary>
/// The scene singleton that assembles the application's presenter: a <see cref="CanvasViewFactory"/> on its own
/// object loading templates from the application's resources, the default controller factory, and a
/// <see cref="PresenterBehaviour"/> that updates the presenter and disposes it with the object.
/// </summary>
public sealed class TarnelViewProxy : Singleton<TarnelViewProxy>, IServiceProvider
{
    [NonSerialized] private IPresentService? _presenter;
    [NonSerialized] private CanvasViewFactory? viewFactory;

    /// <summary>The application's presenter (<c>ModuleHandler.Presenter</c>).</summary>
    public static IPresentService Presenter => Instance._presenter!;

    public CanvasViewFactory ViewFactory => viewFactory!;

    protected override void Init()
    {
        var builder = new PresenterBuilder(this, SceneObject);
        viewFactory = SceneObject.GetComponent<CanvasViewFactory>() ?? SceneObject.AddComponent<CanvasViewFactory>();
        viewFactory.SetLoadTemplateDelegate(LoadTemplate);
        viewFactory.SetPopupBackgrounColor(new Color(0, 0, 0, 0.5f));
        viewFactory.SetViewTemplates(null);
        builder.UseViewFactory(viewFactory);
        _presenter = builder.Build();
    }

    public object? GetService(Type serviceType) =>
        serviceType == typeof(IPresenter) || serviceType == typeof(IPresentService) ? _presenter : null;

    public CanvasViewFactory SetViewRoots(IReadOnlyList<Transform>? roots) => viewFactory!.SetViewRoots(roots);

    public CanvasViewFactory SetPopupBackgrounColor(Color color) => viewFactory!.SetPopupBackgrounColor(color);

    // Resources load at once; a path that names no template gives null (an empty view).
    private static Task<SceneObject?> LoadTemplate(string path) => Task.FromResult(Resources.Load(path) as SceneObject);
}
