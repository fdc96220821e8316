namespace Mvc;

/// <summary>Makes and releases controllers.</summary>
public interface IViewControllerFactory
{
    /// <summary>Opens a scope for one presentation; may replace <paramref name="serviceProvider"/>. Null: no scope.</summary>
    IDisposable? CreateScope(ref IServiceProvider serviceProvider);

    IViewController CreateViewController(Type controllerType, object[] args);

    void ReleaseViewController(IViewController controller);
}
