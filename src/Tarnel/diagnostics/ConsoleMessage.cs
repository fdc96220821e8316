using Engine;

namespace Tarnel;

/// <summary>One captured console line.</summary>
public sealed class ConsoleMessage
{
    public ConsoleMessage(string time, string message, string stackTrace, LogType type)
    {
        this.time = time;
        this.message = message;
        this.stackTrace = stackTrace;
        this.type = type;
    }

    /// <summary>Local time of capture, "hh:mm:ss" on a 12-hour clock.</summary>
    public string time;
    public string message;
    public string stackTrace;
    public LogType type;
    /// <summary>The stack trace is unfolded.</summary>
    public bool showStack;
}
