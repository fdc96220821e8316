using System.Reflection;

namespace Tarnel;

/// <summary>
/// Modules by name: each a list of classes in declaration order. A module is either registered here
/// (<see cref="Register"/>) or is an assembly of that name whose <see cref="TarnelModuleAttribute"/>
/// names its table; an assembly without a table lists its classes in metadata order.
/// </summary>
public static class ModuleRegistry
{
    /// <summary>Name of the game's module: the game program's assembly.</summary>
    public const string DefaultGameModule = "Game";

    private static readonly Dictionary<string, IReadOnlyList<Type>> _modules = new(StringComparer.Ordinal);
    private static readonly object _lock = new();
    private static string _gameModule = DefaultGameModule;

    /// <summary>The module every lookup of the application names (tests point it at their own module).</summary>
    public static string GameModule
    {
        get => _gameModule;
        set => _gameModule = string.IsNullOrWhiteSpace(value) ? DefaultGameModule : value;
    }

    /// <summary>Registers (or replaces) the classes of module <paramref name="name"/>, in declaration order.</summary>
    public static void Register(string name, params Type[] classes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(classes);
        lock (_lock) _modules[name] = classes.ToArray();
    }

    /// <summary>The classes of module <paramref name="name"/>, or null when there is no such module.</summary>
    public static IReadOnlyList<Type>? Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (_lock)
        {
            if (_modules.TryGetValue(name, out var known)) return known;
        }
        var loaded = FromAssembly(name);
        if (loaded != null)
            lock (_lock) _modules[name] = loaded;
        return loaded;
    }

    private static IReadOnlyList<Type>? FromAssembly(string name)
    {
        Assembly asm;
        try { asm = Assembly.Load(new AssemblyName(name)); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
        var attr = asm.GetCustomAttribute<TarnelModuleAttribute>();
        if (attr != null)
        {
            if (Activator.CreateInstance(attr.Table) is not ITarnelModule table)
                throw new InvalidOperationException($"Module table '{attr.Table.FullName}' does not implement {nameof(ITarnelModule)}.");
            return table.Classes.ToArray();
        }
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        return types.Where(t => t.IsClass).OrderBy(t => t.MetadataToken).ToArray();
    }

    internal static void Reset()
    {
        lock (_lock) _modules.Clear();
        _gameModule = DefaultGameModule;
    }
}
