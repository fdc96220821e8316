using Engine;

namespace Tests.Shared;

/// <summary>
/// Base of tests that use engine or framework statics (one source, linked into each test project) (put them in the "Engine" collection too): every static is
/// reset before the test and after it, the engine console is off, and a headless host started through
/// <see cref="StartHost"/> is shut down at the end.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    private HeadlessHost? _host;

    protected EngineTestBase()
    {
        ResetStatics();
        Debug.WriteToConsole = false;
    }

    /// <summary>Seconds per frame of <see cref="Host"/>.</summary>
    protected virtual float HostStep => 1f / 60f;

    /// <summary>The running host: the one <see cref="StartHost"/> started, else one started now with <see cref="HostStep"/>.</summary>
    protected HeadlessHost Host => _host ??= new HeadlessHost(HostStep).Start();

    /// <summary>Starts a headless host (<paramref name="step"/> seconds per frame, else <see cref="HostStep"/>) that the test's end shuts down.</summary>
    protected HeadlessHost StartHost(float? step = null, string? startScene = null)
    {
        _host?.Shutdown();
        _host = new HeadlessHost(step ?? HostStep).Start(startScene);
        return _host;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Shuts the host down and resets; a test's own clean-up overrides this and calls it where the reset belongs.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        _host?.Shutdown();
        _host = null;
        ResetStatics();
    }

    // The engine's tests reset the engine; the framework's and the game's reset the framework, which resets the engine.
#if ENGINE_TESTS
    private static void ResetStatics() => EngineRuntime.Reset();
#else
    private static void ResetStatics() => Tarnel.TarnelRuntime.Reset();
#endif
}
