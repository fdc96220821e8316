namespace Tarnel;

/// <summary>The injection registry: interface to implementation class, and interface to its one instance.</summary>
public static class ServiceProvider
{
    private static readonly Dictionary<Type, Type> _serviceProvider = new();
    private static readonly Dictionary<Type, object?> _serviceSingleton = new();
    private static readonly Dictionary<Type, string> _serviceInAssembly = new();

    public static void RegisterInjection<TService, TImplement>(string assemblyName) where TImplement : TService
    {
        if (!string.IsNullOrWhiteSpace(assemblyName)) _serviceInAssembly[typeof(TService)] = assemblyName;
        _serviceProvider[typeof(TService)] = typeof(TImplement);
    }

    public static void RegisterSingleton<TService>(TService? implement) => _serviceSingleton[typeof(TService)] = implement;

    /// <summary>The instance for <typeparamref name="T"/>, or null.</summary>
    public static T? CreateInjection<T>(string assemblyName = "") where T : class
    {
        var key = typeof(T);
        if (_serviceSingleton.TryGetValue(key, out var inst)) return inst as T;
        if (_serviceProvider.TryGetValue(key, out var impl))
        {
            var created = CreateInstance(impl) as T;
            RegisterSingleton(created);
            return created;
        }
        // Module scanning joins here.
        return null;
    }

    public static object? CreateInstance(Type implementType)
    {
        var ctor = implementType.GetConstructor(Type.EmptyTypes);
        return ctor?.Invoke(null);
    }

    internal static void Reset()
    {
        _serviceProvider.Clear();
        _serviceSingleton.Clear();
        _serviceInAssembly.Clear();
    }
}
