/*
 * Collects the factories, event source and delegates for a presenter; each Use method returns a
 * builder so that calls can be chained, and Build ends the chain with the IPresentService.
 */
namespace Mvc;

public interface IPresenterBuilder
{
    IServiceProvider ServiceProvider { get; }

    /// <summary>For callers' own use; created on first use.</summary>
    IDictionary<string, object> Properties { get; }

    IPresenterBuilder UseViewFactory(IViewFactory viewFactory);

    IPresenterBuilder UseViewControllerFactory(IViewControllerFactory viewControllerFactory);

    IPresenterBuilder UseEventSource(IPresenterEventSource eventSource);

    IPresenterBuilder UsePresentDelegate(PresentDelegate presentDelegate);

    IPresenterBuilder UseErrorDelegate(PresentErrorDelegate errorDelegate);

    IPresentService Build();
}
