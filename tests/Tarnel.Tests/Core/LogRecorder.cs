using Engine;

namespace Tarnel.Tests.Core;

/// <summary>Collects the engine console's lines from its creation on.</summary>
internal sealed class LogRecorder
{
    private readonly List<(string Message, LogType Type)> _lines = new();

    public LogRecorder()
    {
        Application.LogMessageReceived += (m, _, t) => { lock (_lines) _lines.Add((m, t)); };
    }

    public List<(string Message, LogType Type)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Message);
}
