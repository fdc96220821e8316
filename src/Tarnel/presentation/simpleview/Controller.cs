using Tarnel;

namespace MVC;

/// <summary>A controller of class <typeparamref name="C"/> holding a model <typeparamref name="M"/>, made on first read.</summary>
public abstract class Controller<C, M> : BaseController where C : Controller<C, M>, new() where M : new()
{
    protected M? _model;

    /// <summary>The cached controller, or a new one.</summary>
    public static C Instance => TnSceneManager.GetOrCreateController<C>();

    public M Model => _model ??= new M();

    public void ChangeModel(M model) => _model = model;
}
