namespace Mvc;

/// <summary>Look-ups on any presenter: the framework's own <see cref="Presenter"/> answers itself, others ask the application's.</summary>
public static class PresenterExtensions
{
    public static bool TryGetController<T>(this IPresenter presenter, out T? controller) where T : class, IViewController =>
        presenter is Presenter own ? own.TryGetController(out controller) : AppPresenter().TryGetController(out controller);

    public static bool TryGetController<T>(this IPresenter presenter, PresentArgs args, out T? controller) where T : class, IViewController =>
        presenter is Presenter own ? own.TryGetController(args, out controller) : AppPresenter().TryGetController(args, out controller);

    private static Presenter AppPresenter() =>
        TarnelViewProxy.Presenter as Presenter
        ?? throw new InvalidOperationException("The application's presenter is not the framework's " + nameof(Presenter) + ".");
}
