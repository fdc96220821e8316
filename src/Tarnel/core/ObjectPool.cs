using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>
/// Recycles copies of stored templates: per template, inactive pooled copies kept under the pool's object,
/// and the spawned copies that came from it. A spawn reuses a pooled copy when there is one; a reused copy
/// spawned without a parent stays in the pool's keep-alive scene.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    public enum StartupPoolMode { Awake, Start, CallManually }

    /// <summary>A pool made at start-up: a template object or the resource path of one, and its size.</summary>
    public sealed class StartupPool
    {
        public int size;
        public SceneObject? prefab;
        public string resourcePath = "";
    }

    public StartupPoolMode startupPoolMode = StartupPoolMode.Awake;
    public List<StartupPool> startupPools = new();

    [NonSerialized] private readonly Dictionary<SceneObject, List<SceneObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private readonly Dictionary<SceneObject, SceneObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private bool startupPoolsCreated;

    protected override void Awake()
    {
        if (startupPoolMode == StartupPoolMode.Awake) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start) CreateStartupPools();
    }

    /// <summary>Fills the start-up pools (once).</summary>
    public static void CreateStartupPools() => Instance.FillStartupPools();

    /// <summary>Makes sure <paramref name="prefab"/> has a pool holding at least <paramref name="initialPoolSize"/> copies.</summary>
    public static void CreatePool(SceneObject prefab, int initialPoolSize)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var pool = Instance;
        var list = pool.PoolOf(prefab);
        list.RemoveAll(o => !o);
        while (list.Count < initialPoolSize)
        {
            var copy = EngineObject.Instantiate(prefab, pool.Transform);
            copy.SetActive(false);
            list.Add(copy);
        }
    }

    /// <summary>A live copy of the template stored at <paramref name="resourcePath"/>; null when there is none.</summary>
    public static SceneObject? Spawn(string resourcePath, Transform? parent = null)
    {
        if (Resources.Load(resourcePath) is not SceneObject prefab)
        {
            Log.Error($"[ObjectPool] No template is stored at '{resourcePath}'.");
            return null;
        }
        return Spawn(prefab, parent, null, null);
    }

    public static SceneObject Spawn(SceneObject prefab, Vector3 position, Quaternion rotation) => Spawn(prefab, null, position, rotation);

    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var pool = Instance;
        var list = pool.PoolOf(prefab);
        SceneObject? copy = null;
        while (list.Count > 0 && copy == null)
        {
            var candidate = list[^1];
            list.RemoveAt(list.Count - 1);
            if (candidate) copy = candidate;
        }
        if (copy != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.LocalPosition = prefab.Transform.LocalPosition;
            copy.Transform.LocalRotation = prefab.Transform.LocalRotation;
            copy.Transform.LocalScale = prefab.Transform.LocalScale;
        }
        else
        {
            copy = EngineObject.Instantiate(prefab, parent);
        }
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        pool.PurgeSpawned();
        pool.spawnedObjects[copy] = prefab;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Puts a spawned copy back into its template's pool; an object the pool did not spawn is destroyed.</summary>
    public static void Recycle(SceneObject obj)
    {
        if (!obj) return;
        var pool = Instance;
        if (!pool.spawnedObjects.Remove(obj, out var prefab))
        {
            EngineObject.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        obj.Transform.SetParent(pool.Transform, worldPositionStays: false);
        pool.PoolOf(prefab).Add(obj);
    }

    public static int CountPooled(SceneObject prefab) =>
        Instance.pooledObjects.TryGetValue(prefab, out var list) ? list.Count(o => o) : 0;

    public static int CountSpawned(SceneObject prefab)
    {
        int n = 0;
        foreach (var (copy, from) in Instance.spawnedObjects)
            if (ReferenceEquals(from, prefab) && copy) n++;
        return n;
    }

    protected override void Init()
    {
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
    }

    private List<SceneObject> PoolOf(SceneObject prefab)
    {
        if (!pooledObjects.TryGetValue(prefab, out var list)) pooledObjects[prefab] = list = new List<SceneObject>();
        return list;
    }

    // Spawned copies destroyed with their scene are forgotten.
    private void PurgeSpawned()
    {
        List<SceneObject>? dead = null;
        foreach (var copy in spawnedObjects.Keys)
            if (!copy) (dead ??= new()).Add(copy);
        if (dead != null) foreach (var d in dead) spawnedObjects.Remove(d);
    }

    private void FillStartupPools()
    {
        if (startupPoolsCreated) return;
        startupPoolsCreated = true;
        foreach (var sp in startupPools)
        {
            var prefab = sp.prefab ?? (string.IsNullOrEmpty(sp.resourcePath) ? null : Resources.Load(sp.resourcePath) as SceneObject);
            if (prefab == null)
            {
                Log.Error($"[ObjectPool] Start-up pool without a template ('{sp.resourcePath}').");
                continue;
            }
            CreatePool(prefab, sp.size);
        }
    }
}
