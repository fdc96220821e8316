namespace Mvc;

/// <summary>A controller of a known view type.</summary>
public class ViewController<TView> : ViewController where TView : class, IView
{
    public ViewController(IPresentContext context) : base(context) { }

    /// <summary>The context's view as <typeparamref name="TView"/>; null when there is none, a cast error when it is another type.</summary>
    public new TView? View => base.View is { } view ? (TView)view : null;
}
