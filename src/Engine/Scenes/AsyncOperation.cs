namespace Engine.Scenes;

/// <summary>Progress of a background operation such as an asynchronous scene load.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }

    /// <summary>While false, a scene load stops at progress 0.9 and does not activate.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Runs when the operation completes; at once when it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        SceneManager.Raise(c, h => h(this));
    }
}
