/*
 * Wraps the one IPresenter.Present method in overloads that fill in defaults, let the caller leave
 * out args, or name the controller and result as type parameters. Every overload ends in that
 * interface method, directly or through another overload here. The typed forms cast what it
 * returns, and the PresentAsync forms hand back only its Task.
 */
using Engine;

namespace Mvc;

/// <summary>Shorter and typed forms of <see cref="IPresenter.Present"/>, and their awaitable <c>PresentAsync</c> forms.</summary>
public static class IPresenterExtensions
{
    /// <summary>
    /// The call inside has the interface method's exact parameters, and C# prefers an instance
    /// method to an extension, so this does not call itself.
    /// </summary>
    public static IPresentResult Present(this IPresenter presenter, Type controllerType, PresentArgs? args = null,
        PresentOptions presentOptions = PresentOptions.None, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        return presenter.Present(controllerType, args, presentOptions, parent);
    }

    /// <summary>
    /// Takes the options in second place, so a caller without arguments need not write a null for
    /// them.
    /// </summary>
    public static IPresentResult Present(this IPresenter presenter, Type controllerType, PresentOptions presentOptions, Transform? parent = null) =>
        presenter.Present(controllerType, null, presentOptions, parent);

    /// <summary>
    /// The cast relies on the presenter returning an object that implements IPresentResultOf for
    /// TController; another kind of result throws InvalidCastException.
    /// </summary>
    public static IPresentResultOf<TController> Present<TController>(this IPresenter presenter, PresentArgs? args = null,
        PresentOptions presentOptions = PresentOptions.None, Transform? parent = null) where TController : IViewController =>
        (IPresentResultOf<TController>)presenter.Present(typeof(TController), args, presentOptions, parent);

    public static IPresentResultOf<TController> Present<TController>(this IPresenter presenter, PresentOptions presentOptions,
        Transform? parent = null) where TController : IViewController =>
        presenter.Present<TController>(null, presentOptions, parent);

    /// <summary>
    /// TResult is not inferred or checked by the compiler: it must fit the result type of the
    /// presentation the presenter creates, or the cast throws.
    /// </summary>
    public static IPresentResultOf<TController, TResult> Present<TController, TResult>(this IPresenter presenter, PresentArgs? args = null,
        PresentOptions presentOptions = PresentOptions.None, Transform? parent = null) where TController : IViewController =>
        (IPresentResultOf<TController, TResult>)presenter.Present(typeof(TController), args, presentOptions, parent);

    public static IPresentResultOf<TController, TResult> Present<TController, TResult>(this IPresenter presenter, PresentOptions presentOptions,
        Transform? parent = null) where TController : IViewController =>
        presenter.Present<TController, TResult>(null, presentOptions, parent);

    /// <summary>
    /// The caller gets no IPresentResult, so it can await the end but not dispose the presentation
    /// or send it commands. Use Present when those are needed.
    /// </summary>
    public static Task PresentAsync(this IPresenter presenter, Type controllerType, PresentArgs? args = null,
        PresentOptions presentOptions = PresentOptions.None, Transform? parent = null) =>
        presenter.Present(controllerType, args, presentOptions, parent).Task;

    public static Task PresentAsync(this IPresenter presenter, Type controllerType, PresentOptions presentOptions, Transform? parent = null) =>
        presenter.Present(controllerType, null, presentOptions, parent).Task;

    public static Task PresentAsync<TController>(this IPresenter presenter, PresentArgs? args = null,
        PresentOptions presentOptions = PresentOptions.None, Transform? parent = null) where TController : IViewController =>
        presenter.Present<TController>(args, presentOptions, parent).Task;

    public static Task PresentAsync<TController>(this IPresenter presenter, PresentOptions presentOptions, Transform? parent = null)
        where TController : IViewController =>
        presenter.Present<TController>(null, presentOptions, parent).Task;

    /// <summary>
    /// Task here is the typed one that hides the base property, so awaiting it yields the TResult,
    /// or throws when the presentation was cancelled or faulted.
    /// </summary>
    public static Task<TResult> PresentAsync<TController, TResult>(this IPresenter presenter, PresentArgs? args = null,
        PresentOptions presentOptions = PresentOptions.None, Transform? parent = null) where TController : IViewController =>
        presenter.Present<TController, TResult>(args, presentOptions, parent).Task;

    /// <summary>
    /// The null stands for args and selects the overload that takes PresentArgs first.
    /// </summary>
    public static Task<TResult> PresentAsync<TController, TResult>(this IPresenter presenter, PresentOptions presentOptions,
        Transform? parent = null) where TController : IViewController =>
        presenter.Present<TController, TResult>(null, presentOptions, parent).Task;}
