namespace Mvc;

/// <summary>A presentation of a known controller type.</summary>
public interface IPresentResultOf<out TController> : IPresentResult, IViewControllerAccess<TController>
{
}
