namespace Mvc;

/// <summary>A controller whose presentation ends with a <typeparamref name="TResult"/>.</summary>
public class ViewController<TView, TResult> : ViewController<TView>, IViewControllerResult<TResult> where TView : class, IView
{
    public ViewController(IPresentContext<TResult> context) : base(context) { }

    public new IPresentContext<TResult> Context => (IPresentContext<TResult>)base.Context;

    public void Dismiss(TResult result) => Context.Dismiss(result);
}
