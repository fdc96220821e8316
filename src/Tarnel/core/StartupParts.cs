using System.Reflection;

namespace Tarnel;

/// <summary>
/// Scene singletons of the framework that the start sequence creates when they are part of the build
/// (log capture, log console, default analytics tracker): looked up by class name in the framework assembly,
/// so a part joins by existing.
/// </summary>
internal static class StartupParts
{
    internal const string LogCapture = "SysLogRuntime";
    internal const string LogViewer = "LogViewer";
    internal const string AnalyticTracker = "AnalyticDefault";

    /// <summary>Assemblies searched, the framework's own first (tests add theirs).</summary>
    internal static readonly List<Assembly> Assemblies = new() { typeof(StartupParts).Assembly };

    /// <summary>Creates <c>Singleton&lt;name&gt;</c> and calls its <c>Load()</c>; false when the framework has no such singleton.</summary>
    internal static bool Load(string className)
    {
        var type = Assemblies.SelectMany(a => a.GetTypes())
            .FirstOrDefault(t => t.Name == className && !t.IsAbstract && IsSingletonOfItself(t));
        if (type == null) return false;
        var singleton = typeof(Singleton<>).MakeGenericType(type);
        try
        {
            var instance = singleton.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
            singleton.GetMethod("Load", BindingFlags.Public | BindingFlags.Instance)!.Invoke(instance, new object?[] { null });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    internal static void Reset()
    {
        Assemblies.Clear();
        Assemblies.Add(typeof(StartupParts).Assembly);
    }

    private static bool IsSingletonOfItself(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(Singleton<>)) return b.GetGenericArguments()[0] == t;
        return false;
    }
}
