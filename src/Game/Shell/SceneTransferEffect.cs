/*
 * Brackets a scene change with two coroutines: one shows the loading view, the other changes its
 * text and hides it, each waiting 0.3 s.
 */
using System.Collections;
using Engine;
using Tarnel;

namespace Game.Shell;

/// <summary>Shows the loading view while a scene changes.</summary>
public sealed class SceneTransferEffect : ITarnelSceneTransfer
{
    public IEnumerator OnLoadSceneStart(string fromScene, string toScene, LoadSceneMode mode)
    {
        var view = LoadingView.GetInstance();
        if (view != null)
        {
            view.SetLoading(true);
            view.SetText("Changing Screen");
            view.Show();
        }
        yield return new WaitForSeconds(0.3f);
    }

    public IEnumerator OnLoadSceneFinish(string fromScene, string toScene, LoadSceneMode mode)
    {
        var view = LoadingView.GetInstance();
        view?.SetText("Almost done");
        yield return new WaitForSeconds(0.3f);
        // Fetched again, since the view may have gone during the wait; without one there is
        // nothing to hide.
        view = LoadingView.GetInstance();
        if (view == null) yield break;
        view.SetLoading(false);
        view.Hide();
    }
}
