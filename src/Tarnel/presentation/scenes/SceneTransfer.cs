using System.Collections;
using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// Loads scenes asynchronously on the main thread's routine runner, keeps the history of loaded scenes for going
/// back, raises start and completion events, runs the game module's <see cref="ITarnelSceneTransfer"/> hook around
/// each load and keeps the UI event system off while a load runs.
/// </summary>
public sealed class SceneTransfer
{
    public readonly Dictionary<Guid, Routine?> proccessList = new();
    private readonly Stack<SceneHistory> _history = new();
    private Scene? sceneLoaded;

    /// <summary>(fromScene, toScene) when a transfer starts.</summary>
    public event Action<string, string>? OnLoadStart;

    /// <summary>(fromScene, toScene) when a transfer has completed.</summary>
    public event Action<string, string>? OnLoadComplete;

    public SceneTransfer()
    {
        ModuleHandler.Thread.QueueOnMainThread(() =>
        {
            sceneLoaded = SceneManager.ActiveScene;
            if (sceneLoaded != null) _history.Push(new SceneHistory(sceneLoaded.Name, LoadSceneMode.Single));
        });
    }

    public bool IsTransferring => proccessList.Count > 0;

    public Stack<SceneHistory> History => _history;

    public Scene? SceneLoaded => sceneLoaded;

    public string LatestScenePath => _history.Count > 0 ? _history.Peek().sceneName : "";

    public Guid LoadScene(int index, LoadSceneMode mode, Action<Scene>? callback, bool addHistory)
    {
        if (index < 0 || index >= SceneManager.SceneCount) throw new ArgumentOutOfRangeException(nameof(index), "Scene Index Invalid!");
        var scene = SceneManager.GetSceneAt(index);
        if (scene == null || !scene.IsLoaded) throw new ArgumentOutOfRangeException(nameof(index), "Scene Index Invalid!");
        return LoadScene(scene.Name, mode, callback, addHistory);
    }

    public Guid LoadScene(string sceneName, LoadSceneMode mode, Action<Scene>? callback, bool addHistory) =>
        Start(sceneName, mode, callback, addHistory, from: null);

    /// <summary>Goes back to the previous history entry; false (and nothing) with fewer than two entries.</summary>
    public bool PrevScene(Action<Scene>? callback)
    {
        if (_history.Count < 2) return false;
        var left = _history.Pop();
        var target = _history.Peek();
        Start(target.sceneName, target.mode, callback, addHistory: false, from: left.sceneName);
        return true;
    }

    public bool Reload(Action<Scene>? callback)
    {
        Start(sceneLoaded?.Name ?? LatestScenePath, LoadSceneMode.Single, callback, addHistory: false, from: null);
        return true;
    }

    private Guid Start(string sceneName, LoadSceneMode mode, Action<Scene>? callback, bool addHistory, string? from)
    {
        var id = Guid.NewGuid();
        proccessList[id] = null;
        var routine = ModuleHandler.Routine.StartIE(Transfer(id, sceneName, mode, callback, addHistory, from));
        if (proccessList.ContainsKey(id)) proccessList[id] = routine;
        return id;
    }

    private IEnumerator Transfer(Guid id, string sceneName, LoadSceneMode mode, Action<Scene>? callback, bool addHistory, string? from)
    {
        ITarnelSceneTransfer? hook = null;
        try { hook = ServiceProvider.CreateInjection<ITarnelSceneTransfer>(ModuleRegistry.GameModule); }
        catch (Exception e) { Log.Exception(e); }
        while (sceneLoaded == null || !sceneLoaded.IsLoaded) yield return null;
        // going back reports the scene it leaves (the history no longer holds it)
        var fromScene = from ?? LatestScenePath;
        if (addHistory) _history.Push(new SceneHistory(sceneName, mode));
        Raise(OnLoadStart, fromScene, sceneName);
        var events = EventSystem.Current;
        if (events) events!.Enabled = false;
        if (hook != null) yield return Guarded(() => hook.OnLoadSceneStart(fromScene, sceneName, mode));
        var op = SceneManager.LoadSceneAsync(sceneName, mode);
        yield return op;
        if (hook != null) yield return Guarded(() => hook.OnLoadSceneFinish(fromScene, sceneName, mode));
        sceneLoaded = SceneManager.GetSceneByName(sceneName) ?? SceneManager.ActiveScene;
        if (events) events!.Enabled = true;
        if (callback != null)
        {
            try { callback(sceneLoaded); }
            catch (Exception e) { Log.Exception(e); }
        }
        proccessList.Remove(id);
        Raise(OnLoadComplete, fromScene, sceneName);
        yield return null;
    }

    /// <summary>The hook's routine, with its failures logged instead of stopping the transfer.</summary>
    private static IEnumerator Guarded(Func<IEnumerator?> make)
    {
        IEnumerator? inner;
        try { inner = make(); }
        catch (Exception e) { Log.Exception(e); yield break; }
        if (inner == null) yield break;
        while (true)
        {
            object? current;
            try
            {
                if (!inner.MoveNext()) yield break;
                current = inner.Current;
            }
            catch (Exception e) { Log.Exception(e); yield break; }
            yield return current;
        }
    }

    private static void Raise(Action<string, string>? e, string from, string to)
    {
        if (e == null) return;
        try { e(from, to); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
