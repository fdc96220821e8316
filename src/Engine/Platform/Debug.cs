using System.Diagnostics;
using Engine.Objects;

namespace Engine.Platform;

/// <summary>
/// The engine console. Every line raises <see cref="Application.LogMessageReceived"/> with its
/// message, stack trace and level, then goes to standard output unless <see cref="WriteToConsole"/> is off.
/// </summary>
public static class Debug
{
    private static readonly object _consoleLock = new();

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lines below this level are not written to standard output (they are still raised).</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    public static void Log(object? message) => Write(LogType.Log, Text(message), CurrentStack());
    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message), CurrentStack());
    public static void LogError(object? message) => Write(LogType.Error, Text(message), CurrentStack());
    public static void LogAssertion(object? message) => Write(LogType.Assert, Text(message), CurrentStack());

    public static void LogException(Exception e, EngineObject? context = null)
    {
        var msg = $"{e.GetType().Name}: {e.Message}";
        if (context is not null) msg += $" (in {context.GetType().Name} '{SafeName(context)}')";
        Write(LogType.Exception, msg, e.StackTrace ?? "");
    }

    public static void Assert(bool condition, string message = "Assertion failed")
    {
        if (!condition) LogAssertion(message);
    }

    private static string SafeName(EngineObject o)
    {
        try { return o.Name; } catch { return "?"; }
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };

    /// <summary>Stack trace text for a line, without the engine's own logging frames.</summary>
    private static string CurrentStack()
    {
        if (!CaptureStackTraces) return "";
        var st = new StackTrace(2, false);
        return st.ToString();
    }

    /// <summary>Capture a stack trace for every plain line (warnings and errors too).</summary>
    public static bool CaptureStackTraces { get; set; } = true;

    internal static void Write(LogType type, string message, string stack)
    {
        Application.RaiseLog(message, stack, type);
        if (!WriteToConsole || Rank(type) > Rank(ConsoleLevel)) return;
        lock (_consoleLock)
        {
            var w = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
            w.WriteLine(type == LogType.Log ? message : $"[{type}] {message}");
            if (type == LogType.Exception && stack.Length > 0) w.WriteLine(stack);
        }
    }

    // Log < Warning < Error/Assert/Exception in importance; a lower rank is more important.
    private static int Rank(LogType t) => t switch
    {
        LogType.Log => 3,
        LogType.Warning => 2,
        _ => 1,
    };

    internal static void Reset()
    {
        WriteToConsole = true;
        ConsoleLevel = LogType.Log;
        CaptureStackTraces = true;
    }
}
