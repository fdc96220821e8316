using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the engine's and the physics library's methods on a background thread at start-up, so the first
/// contact, the first particles or the first text of a run do not stall a frame while the JIT compiles them.
/// </summary>
public static class CodeWarmUp
{
    private static int _started; // compiled code is process state: a reset does not start the pass again
    private static readonly List<Assembly> _included = new();

    /// <summary>Adds assemblies of the caller (a backend, the game) to the pass.</summary>
    public static void Include(params Assembly[] assemblies)
    {
        lock (_included) _included.AddRange(assemblies);
    }

    /// <summary>Starts the background pass once per process (a host calls it once its first frame is shown).</summary>
    public static void StartInBackground()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var assemblies = new List<Assembly> { typeof(Jitter2.World).Assembly, typeof(CodeWarmUp).Assembly };
        lock (_included) assemblies.AddRange(_included.Distinct());
        var thread = new Thread(() => { foreach (var a in assemblies) Prepare(a); })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private static void Prepare(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type == null || type.ContainsGenericParameters) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
            catch (Exception) { continue; }
            foreach (var m in methods)
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { } // a method the runtime cannot prepare ahead is compiled on first call as usual
            }
        }
    }
}
