namespace Mvc;

public interface IViewControllerAccess<out TController>
{
    /// <summary>Null until the view exists.</summary>
    TController? Controller { get; }

    IView? View { get; }
}
