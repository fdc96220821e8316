namespace Mvc;

/// <summary>Marks a controller whose presentation ends with a <typeparamref name="TResult"/>.</summary>
public interface IViewControllerResult<TResult>
{
}
