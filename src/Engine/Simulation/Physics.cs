using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Simulation;

/// <summary>World settings and queries of the physics engine: gravity, the layer collision matrix and ray casts.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;

    private static readonly int[] _ignore = new int[32];
    private static Vector3 _gravity;

    static Physics()
    {
        ResetSettings();
        EngineRuntime.RegisterReset(ResetSettings);
    }

    private static void ResetSettings()
    {
        _gravity = new Vector3(0, -9.81f, 0);
        Array.Clear(_ignore);
        QueriesHitTriggers = true;
    }

    public static Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = Collider.Finite(value, nameof(Gravity));
    }

    /// <summary>Whether ray casts report trigger colliders by default.</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or not).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore) { _ignore[a] |= 1 << b; _ignore[b] |= 1 << a; }
        else { _ignore[a] &= ~(1 << b); _ignore[b] &= ~(1 << a); }
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_ignore[a] & (1 << b)) != 0;
    }

    internal static bool LayersCollide(int a, int b) => (uint)a > 31 || (uint)b > 31 || (_ignore[a] & (1 << b)) == 0;

    private static void CheckLayer(int l, string name)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(name, l, "A layer index lies in 0..31.");
    }

    private static PhysicsSystem System => EngineLoop.GetSystem<PhysicsSystem>();

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(ray, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray meets (one hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        System.RaycastAll(ray, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into <paramref name="results"/>; returns how many were written (nearest first).</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return System.RaycastInto(ray, results, maxDistance, layerMask, triggers);
    }

    /// <summary>Colliders whose shapes overlap the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        System.OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Pushes transform changes made since the last step into the physics world now.</summary>
    public static void SyncTransforms() => System.Flush();
}
