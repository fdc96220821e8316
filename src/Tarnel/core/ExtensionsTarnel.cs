namespace Tarnel;

/// <summary>Module scanning and the framework's general extension operations.</summary>
public static partial class ExtensionsTarnel
{
    /// <summary>
    /// A new instance of every class of <paramref name="module"/> that implements <typeparamref name="T"/>
    /// and has a public parameterless constructor, in declaration order. A throwing constructor reaches the caller.
    /// </summary>
    public static List<T> GetModules<T>(string module) where T : class
    {
        var list = new List<T>();
        var classes = ModuleRegistry.Find(module);
        if (classes == null) return list;
        foreach (var type in classes)
            if (IsCandidate<T>(type)) list.Add((T)Activator.CreateInstance(type)!);
        return list;
    }

    /// <summary>A new instance of the first such class, or null.</summary>
    public static T? GetModule<T>(string module) where T : class
    {
        var classes = ModuleRegistry.Find(module);
        if (classes == null) return null;
        foreach (var type in classes)
            if (IsCandidate<T>(type)) return (T)Activator.CreateInstance(type)!;
        return null;
    }

    internal static bool IsCandidate<T>(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && type.GetInterfaces().Contains(typeof(T))
        && type.GetConstructor(Type.EmptyTypes) != null;
}
