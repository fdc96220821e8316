namespace Mvc;

/// <summary>A presentation of a known controller type that ends with a <typeparamref name="TResult"/>.</summary>
public interface IPresentResultOf<out TController, TResult> : IPresentResultOf<TController>, IPresentResult<TResult>, IViewControllerResultAccess<TResult>
{
    new Task<TResult> Task { get; }
}
