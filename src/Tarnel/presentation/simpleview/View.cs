using Tarnel;

namespace MVC;

/// <summary>A view with a controller of class <typeparamref name="C"/> (the cached one when it is cached) and its model.</summary>
public abstract class View<C, M> : BaseView where C : Controller<C, M>, new() where M : new()
{
    [NonSerialized] protected C? _controller;

    public C Controller
    {
        get
        {
            if (_controller != null) return _controller;
            if (Attribute.IsDefined(typeof(C), typeof(CacheControllerAttribute), false) && TnSceneManager.Instance.IsRegistered<C>())
                _controller = TnSceneManager.GetOrCreateController<C>();
            if (_controller == null)
            {
                _controller = new C();
                OnControlerInit();
            }
            return _controller;
        }
    }

    public M Model => Controller.Model;

    public void ChangeController(C controller) => _controller = controller;

    protected virtual void OnControlerInit() { }
}
