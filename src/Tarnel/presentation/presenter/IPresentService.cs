namespace Mvc;

/// <summary>The presenter as the application sees it.</summary>
public interface IPresentService : IPresenter, ICommandTarget, IDisposable
{
    event EventHandler<PresentCompletedEventArgs>? PresentCompleted;

    IServiceProvider ServiceProvider { get; }

    IViewFactory ViewFactory { get; }

    /// <summary>The controllers of the presentations not dismissed, bottom first.</summary>
    IViewControllerCollection Controllers { get; }

    /// <summary>The controller of the presentation activated last; null when there is none.</summary>
    IViewController? ActiveController { get; }

    bool TryGetInfo(IViewController controller, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPresentInfo? info);
}
