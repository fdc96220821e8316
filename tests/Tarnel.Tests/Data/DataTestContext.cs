/*
 * Sets up and tears down the process-wide state a data test depends on. The constructor resets the
 * engine and the static registries, creates a uniquely named folder, registers it as the cache
 * path and starts capturing log messages. Dispose detaches the handler, resets the registries
 * again and removes the folder.
 */
using Engine;

namespace Tarnel.Tests.Data;

/// <summary>Fresh framework state, a temporary data folder and the captured log lines of one test.</summary>
public sealed class DataTestContext : IDisposable
{
    private sealed class Config(string path) : ITarnelConfigInjection
    {
        public string CachePath => path;
        public bool EnableVerboseLog => false;
    }

    public string Folder { get; }
    public List<(LogType Type, string Message)> Logs { get; } = new();

    public DataTestContext()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        ResetData();
        Folder = Path.Combine(Path.GetTempPath(), "tn-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Must follow ResetData, which resets the service provider and would discard an earlier
        // registration.
        ServiceProvider.RegisterSingleton<ITarnelConfigInjection>(new Config(Folder));
        Application.LogMessageReceived += OnLog;
    }

    public static void ResetData()
    {
        ServiceProvider.Reset();
        TarnelInjection.Reset();
        CollectionBase.ResetInstances();
        DataSerializableRegistry.Reset();
        JsonObject.Reset();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    /// <summary>
    /// The query is lazy: it reads Logs when enumerated, not when called.
    /// </summary>
    public IEnumerable<string> Lines(LogType type) => Logs.Where(l => l.Type == type).Select(l => l.Message);

    public void Dispose()
    {
        Application.LogMessageReceived -= OnLog;
        ResetData();
        // An IOException during deletion leaves the folder behind but does not fail the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
