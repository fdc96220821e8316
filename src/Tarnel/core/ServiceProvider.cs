using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Tarnel;

/// <summary>The injection registry: interface to implementation class, and interface to its one instance.</summary>
public static class ServiceProvider
{
    private static readonly Dictionary<Type, Type> _serviceProvider = new();
    private static readonly Dictionary<Type, object?> _serviceSingleton = new();
    private static readonly Dictionary<Type, string> _serviceInAssembly = new();

    [ThreadStatic] private static bool _readingVerbose;

    /// <summary>
    /// Makes <typeparamref name="TImplement"/> the class created for <typeparamref name="TService"/> on its first
    /// <see cref="CreateInjection"/>. A non-blank <paramref name="assemblyName"/> is the module name (see
    /// <c>ModuleRegistry</c>) recorded for later lookups of the service; a blank one keeps the recorded module.
    /// </summary>
    public static void RegisterInjection<TService, TImplement>(string assemblyName) where TImplement : TService
    {
        if (!string.IsNullOrWhiteSpace(assemblyName)) _serviceInAssembly[typeof(TService)] = assemblyName;
        _serviceProvider[typeof(TService)] = typeof(TImplement);
    }

    /// <summary>Records the one instance handed out for <typeparamref name="TService"/>; null is recorded too.</summary>
    public static void RegisterSingleton<TService>(TService? implement) => _serviceSingleton[typeof(TService)] = implement;

    /// <summary>
    /// The instance for <typeparamref name="T"/>: the recorded one, else a new instance of the registered
    /// class, else the first implementing class of the module (the given one, or the one recorded for
    /// <typeparamref name="T"/>). Whatever is found, null included, is recorded and answered from then on.
    /// <paramref name="assemblyName"/> is a module name, not a .NET assembly; without one and with nothing registered
    /// the answer is null and nothing is recorded. With verbose logging on, a missing module or class and the time a
    /// module lookup took are logged as warnings.
    /// </summary>
    public static T? CreateInjection<T>(string assemblyName = "") where T : class
    {
        var key = typeof(T);
        if (string.IsNullOrWhiteSpace(assemblyName) && _serviceInAssembly.TryGetValue(key, out var recorded))
            assemblyName = recorded;
        if (_serviceSingleton.TryGetValue(key, out var inst)) return inst as T;

        T? result;
        if (_serviceProvider.TryGetValue(key, out var impl))
        {
            result = CreateInstance(impl) as T;
        }
        else
        {
            if (string.IsNullOrWhiteSpace(assemblyName)) return null;
            var watch = Stopwatch.StartNew();
            if (ModuleRegistry.Find(assemblyName) == null)
            {
                if (IsVerbose()) Log.Warning("Assembly " + assemblyName + " not found!");
                return null;
            }
            result = ExtensionsTarnel.GetModule<T>(assemblyName);
            if (result == null)
            {
                if (IsVerbose())
                    Log.Warning("Not found class inheriting from: " + key.Name
                        + ".\nIf you want custom some Service of Tarnel, please create a class extends from " + key.Name);
                return null;
            }
            if (IsVerbose())
                Log.Warning("Spent: " + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture)
                    + "s - For load dependency of injection: " + key.Name);
        }
        RegisterSingleton(result);
        return result;
    }

    /// <summary>Null when <paramref name="implementType"/> has no public constructor; else a new object from its parameterless one.</summary>
    public static object? CreateInstance(Type implementType)
    {
        if (implementType.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Length == 0) return null;
        var ctor = implementType.GetConstructor(Type.EmptyTypes)
            ?? throw new MissingMethodException($"'{implementType.FullName}' has no public parameterless constructor.");
        return ctor.Invoke(null);
    }

    // Reading the setting may itself resolve the configuration injection; a nested read answers false.
    private static bool IsVerbose()
    {
        if (_readingVerbose) return false;
        _readingVerbose = true;
        try { return TarnelInjection.Configuration?.EnableVerboseLog == true; }
        finally { _readingVerbose = false; }
    }

    internal static void Reset()
    {
        _serviceProvider.Clear();
        _serviceSingleton.Clear();
        _serviceInAssembly.Clear();
    }
}
