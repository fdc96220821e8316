/*
 * Declares which component types another one depends on; SceneObject.AddComponent reads them
 * through For.
 */
using System.Collections.Concurrent;

namespace Engine.Objects;

/// <summary>Components of these types are added first when this component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, Type[]> _cache = new();

    public RequireComponentAttribute(params Type[] types) { Types = types; }
    public Type[] Types { get; }

    /// <summary>
    /// Merges the attributes of the type and its base classes without duplicates. The cached array
    /// is shared between callers, so it must not be modified.
    /// </summary>
    internal static Type[] For(Type type) => _cache.GetOrAdd(type, t =>
        t.GetCustomAttributes(typeof(RequireComponentAttribute), true)
            .Cast<RequireComponentAttribute>().SelectMany(a => a.Types).Distinct().ToArray());
}
