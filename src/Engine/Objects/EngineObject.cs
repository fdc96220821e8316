using Engine.Assets;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets). A destroyed
/// object compares equal to null at once, while its memory stays valid until the frame ends.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private readonly int _id = Interlocked.Increment(ref _nextId);

    [NonSerialized] internal bool _destroyed;

    public virtual string Name { get; set; } = "";
    public HideFlags HideFlags { get; set; }

    /// <summary>False once the object was destroyed (even before the end of the frame).</summary>
    public bool IsAlive => !_destroyed;

    public int InstanceId => _id;

    /// <summary>The same object, or null against a destroyed object; two different objects are never equal.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null) return b!._destroyed;
        if (b is null) return a._destroyed;
        return false;
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => obj is EngineObject ? ReferenceEquals(this, obj) : obj is null && _destroyed;
    public override int GetHashCode() => _id;
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f) { EngineLoop.ScheduleDestroy(obj, delay); return; }
        obj.MarkDestroyed(immediate: false);
    }

    /// <summary>Destroys the object now: callbacks run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        obj.MarkDestroyed(immediate: true);
    }

    /// <summary>Keeps a root scene object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.DontDestroyOnLoad(obj);

    internal abstract void MarkDestroyed(bool immediate);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>First live component of <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FindObjectsOfType<T>(includeInactive);
}
