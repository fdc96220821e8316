using Tarnel;

namespace MVC;

/// <summary>A controller; one whose class carries <see cref="CacheControllerAttribute"/> registers itself with the scene manager when made.</summary>
public abstract class BaseController : IController
{
    protected BaseController()
    {
        if (Attribute.IsDefined(GetType(), typeof(CacheControllerAttribute), false)) TnSceneManager.Instance.RegisterController(this);
        Init();
    }

    public virtual void Init() { }
}
