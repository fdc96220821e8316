using System.Reflection;
using Engine;

namespace Tarnel;

/// <summary>
/// A scene component with one live instance per class: found in the loaded scenes, or created (from the
/// template named by <see cref="ResourceAttribute"/>, else on a new object "[Singleton]" + class name) on first access.
/// </summary>
public abstract class Singleton<T> : TarnelComponent where T : Singleton<T>, new()
{
    public const string PREF_NAME = "[Singleton]";

    private static readonly object _lock = new();
    private static T? _instance;
    private static bool applicationIsQuitting;

    static Singleton() => SingletonStatics.Add(static () =>
    {
        _instance = null;
        applicationIsQuitting = false;
    });

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance) return _instance!;
                var found = EngineObject.FindObjectOfType<T>();
                if (found != null)
                {
                    _instance = found;
                    return found;
                }
                // while quitting, only a lookup that has to make a new instance is worth a warning
                if (applicationIsQuitting)
                    Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed Recreate again.");
                return _instance = Create();
            }
        }
    }

    /// <summary>Whether an instance is live; never creates one.</summary>
    public static bool IsAvailabel => _instance;

    /// <summary>Forgets the instance, destroying its object first when <paramref name="autoDestroy"/>.</summary>
    public static void ResetSingleton(bool autoDestroy = true)
    {
        lock (_lock)
        {
            if (autoDestroy && _instance) EngineObject.DestroyImmediate(_instance!.SceneObject);
            _instance = null;
        }
    }

    /// <summary>Forces creation at a known moment; moves the object under <paramref name="parentObj"/> when given.</summary>
    public void Load(SceneObject? parentObj = null) => SetParent(parentObj);

    public void SetParent(SceneObject? parentGO)
    {
        if (parentGO) Transform.SetParent(parentGO!.Transform, worldPositionStays: true);
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    /// <summary>Where a new instance's object goes; null leaves it at the root.</summary>
    protected virtual Transform? GetParent() => null;

    /// <summary>Runs once when the instance is created (not when it was found in a scene).</summary>
    protected virtual void Init() { }

    private static T Create()
    {
        var name = PREF_NAME + typeof(T).Name;
        SceneObject? obj = null;
        bool keepAlive = true;
        var attr = typeof(T).GetCustomAttribute<ResourceAttribute>(inherit: false);
        if (attr != null)
        {
            keepAlive = attr.IsDontDestroy;
            var path = string.IsNullOrEmpty(attr.Name) ? name : attr.Name;
            try
            {
                var template = Resources.Load(path) as SceneObject
                    ?? throw new InvalidOperationException($"No template is stored at '{path}'.");
                obj = EngineObject.Instantiate(template);
            }
            catch (Exception e)
            {
                Log.Error($"[Singleton] Instantiate template '{path}' of '{typeof(T).Name}' failed although ResourceAttribute is set: "
                    + e.Message + "\n" + e.StackTrace);
                obj = null;
            }
        }
        obj ??= new SceneObject(name);
        if (keepAlive && obj.Transform.Parent == null) EngineObject.DontDestroyOnLoad(obj);
        obj.Name = name;
        var instance = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        _instance = instance;
        var parent = instance.GetParent();
        if (parent) obj.SetParent(parent!);
        instance.Init();
        return instance;
    }
}
