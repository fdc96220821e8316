using Engine;
using Tarnel;

namespace Mvc;

/// <summary>
/// The scene singleton that assembles the application's presenter: a <see cref="CanvasViewFactory"/> on its own
/// object loading templates from the application's resources, the default controller factory, and a
/// <see cref="PresenterBehaviour"/> that updates the presenter and disposes it with the object; and a
/// <see cref="SceneTransfer"/> of its own, the one the presenter's scene extensions drive.
/// </summary>
public sealed class TarnelViewProxy : Singleton<TarnelViewProxy>, IServiceProvider
{
    [NonSerialized] private IPresentService? _presenter;
    [NonSerialized] private SceneTransfer? _scene;
    [NonSerialized] private CanvasViewFactory? viewFactory;

    /// <summary>The application's presenter (<c>ModuleHandler.Presenter</c>).</summary>
    public static IPresentService Presenter => Instance.Assemble();

    /// <summary>The application's scene transfer, apart from <see cref="TnSceneManager.Transfer"/> (its own history).</summary>
    public static SceneTransfer Scene => Instance.OwnScene();

    public CanvasViewFactory ViewFactory
    {
        get
        {
            Assemble();
            return viewFactory!;
        }
    }

    protected override void Init()
    {
        OwnScene();
        Assemble();
    }

    // Made on first use also when the instance was found in a scene.
    private SceneTransfer OwnScene() => _scene ??= new SceneTransfer();

    // Also reached when the instance was found in a scene rather than created (Init does not run then).
    private IPresentService Assemble()
    {
        if (_presenter != null) return _presenter;
        var builder = new PresenterBuilder(this, SceneObject);
        viewFactory = SceneObject.GetComponent<CanvasViewFactory>() ?? SceneObject.AddComponent<CanvasViewFactory>();
        viewFactory.SetLoadTemplateDelegate(LoadTemplate);
        viewFactory.SetPopupBackgrounColor(new Color(0, 0, 0, 0.5f));
        viewFactory.SetViewTemplates(null);
        builder.UseViewFactory(viewFactory);
        return _presenter = builder.Build();
    }

    public object? GetService(Type serviceType) =>
        serviceType == typeof(IPresenter) || serviceType == typeof(IPresentService) ? Assemble() : null;

    public CanvasViewFactory SetViewRoots(IReadOnlyList<Transform>? roots) => ViewFactory.SetViewRoots(roots);

    public CanvasViewFactory SetPopupBackgrounColor(Color color) => ViewFactory.SetPopupBackgrounColor(color);

    // Resources load at once; a path that names no template gives null (an empty view).
    private static Task<SceneObject?> LoadTemplate(string path) => Task.FromResult(Resources.Load(path) as SceneObject);
}
