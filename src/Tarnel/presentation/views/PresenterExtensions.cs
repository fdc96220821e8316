using Engine;
using Tarnel;

namespace Mvc;

/// <summary>
/// Scene loading through the application's <see cref="TarnelViewProxy.Scene"/> (the presenter only selects the
/// call), and look-ups on any presenter: the framework's own <see cref="Presenter"/> answers itself, others ask
/// the application's.
/// </summary>
public static class PresenterExtensions
{
    /// <summary>Starts a transfer to <paramref name="sceneName"/>; the callback receives the loaded scene.</summary>
    public static Tarnel.SceneTransfer LoadScene(this IPresenter presenter, string sceneName, LoadSceneMode mode = LoadSceneMode.Single,
        Action<Scene>? callback = null, bool addHistory = true)
    {
        var transfer = TarnelViewProxy.Scene;
        transfer.LoadScene(sceneName, mode, callback, addHistory);
        return transfer;
    }

    /// <summary>Starts a transfer to the loaded scene at <paramref name="sceneIndex"/>; fails with "Scene Index Invalid!" when there is none.</summary>
    public static Tarnel.SceneTransfer LoadScene(this IPresenter presenter, int sceneIndex, LoadSceneMode mode = LoadSceneMode.Single,
        Action<Scene>? callback = null, bool addHistory = true)
    {
        var transfer = TarnelViewProxy.Scene;
        transfer.LoadScene(sceneIndex, mode, callback, addHistory);
        return transfer;
    }

    /// <summary>Goes back one history entry; false (and nothing started) with fewer than two entries.</summary>
    public static bool LoadScenePrev(this IPresenter presenter, Action<Scene>? callback = null) => TarnelViewProxy.Scene.PrevScene(callback);

    /// <summary>Loads the current scene again (mode single, no history entry).</summary>
    public static Tarnel.SceneTransfer ReloadScene(this IPresenter presenter, Action<Scene>? callback = null)
    {
        var transfer = TarnelViewProxy.Scene;
        transfer.Reload(callback);
        return transfer;
    }

    public static Tarnel.SceneTransfer SceneTransfer(this IPresenter presenter) => TarnelViewProxy.Scene;

    public static bool TryGetController<T>(this IPresenter presenter, out T? controller) where T : class, IViewController =>
        presenter is Presenter own ? own.TryGetController(out controller) : AppPresenter().TryGetController(out controller);

    public static bool TryGetController<T>(this IPresenter presenter, PresentArgs args, out T? controller) where T : class, IViewController =>
        presenter is Presenter own ? own.TryGetController(args, out controller) : AppPresenter().TryGetController(args, out controller);

    private static Presenter AppPresenter() =>
        TarnelViewProxy.Presenter as Presenter
        ?? throw new InvalidOperationException("The application's presenter is not the framework's " + nameof(Presenter) + ".");
}
