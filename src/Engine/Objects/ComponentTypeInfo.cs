/*
 * Finds by reflection which loop callbacks a component type overrides and caches the answer per
 * type, so the lookup isn't repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Objects;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips the rest.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> _cache = new();

    public bool HasStart, HasUpdate, HasLateUpdate, HasFixedUpdate, HasOnGUI;

    public static ComponentTypeInfo Get(Type t) => _cache.GetOrAdd(t, static type => new ComponentTypeInfo
    {
        HasStart = Overrides(type, "Start"),
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasOnGUI = Overrides(type, "OnGUI"),
    });

    public bool NeedsLoop => HasStart || HasUpdate || HasLateUpdate || HasFixedUpdate || HasOnGUI;

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Component's own virtual method. A method that merely hides
        // Update with "new" is its own base definition and doesn't count, while an override
        // inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
