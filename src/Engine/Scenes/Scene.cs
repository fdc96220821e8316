using Engine.Objects;

namespace Engine.Scenes;

/// <summary>A loaded (or loading) scene: a named set of root objects.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, bool live)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLoaded = live;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>True while objects of this scene run their callbacks.</summary>
    internal bool IsLive => IsLoaded && !IsTemplateStore;
    internal bool IsTemplateStore { get; init; }

    public int RootCount => _roots.Count(r => !r._destroyed);

    public SceneObject[] GetRootObjects() => _roots.Where(r => !r._destroyed).ToArray();

    public override string ToString() => Name;
}
