using Engine;

namespace Tarnel.Tests.Core;

/// <summary>
/// Collects the engine console's lines from its creation on. By default only lines raised on the thread that made
/// the recorder (the test's main thread) count: a worker left over from an earlier test may still log late.
/// </summary>
internal sealed class LogRecorder
{
    private readonly List<(string Message, LogType Type)> _lines = new();

    /// <param name="allThreads">Also keep lines raised on other threads (tests of worker logging).</param>
    public LogRecorder(bool allThreads = false)
    {
        int thread = Environment.CurrentManagedThreadId;
        Application.LogMessageReceived += (m, _, t) =>
        {
            if (!allThreads && Environment.CurrentManagedThreadId != thread) return;
            lock (_lines) _lines.Add((m, t));
        };
    }

    public List<(string Message, LogType Type)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Message);
}
