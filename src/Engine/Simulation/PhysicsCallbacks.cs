/*
 * Finds by reflection which collision callbacks a component type overrides and remembers the
 * answer per type as bit flags, so that the dispatcher can skip a component, and the Collision
 * object made for it, when the callback is not overridden.
 */
using System.Reflection;
using Engine.Objects;

namespace Engine.Simulation;

/// <summary>Which physics callbacks a component type overrides.</summary>
internal static class PhysicsCallbacks
{
    public const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4;

    private static readonly Dictionary<Type, int> _cache = new();

    public static int For(Type t)
    {
        if (_cache.TryGetValue(t, out var m)) return m;
        m = 0;
        if (Overrides(t, nameof(Component.OnCollisionEnter))) m |= CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay))) m |= CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit))) m |= CollisionExit;
        _cache[t] = m;
        return m;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collision)]);
        // A method still declared by Component is the inherited one, so it does not count as an
        // override.
        return method != null && method.DeclaringType != typeof(Component);
    }
}
