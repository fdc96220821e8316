namespace Tarnel;

/// <summary>
/// The framework's logging entry point: information, warning, error and exception lines, handed to the
/// log injection (<see cref="TarnelInjection.Log"/>), or written to the engine console while there is none.
/// </summary>
public static class Log
{
    private static bool _isDisable;

    [ThreadStatic] private static bool _resolving;

    /// <summary>Whether lines are dropped: the log injection's switch once there is one (or this class's own).</summary>
    public static bool IsDisable { get => _isDisable || Sink()?.IsDisable == true; set => _isDisable = value; }

    public static void Info(object? message, int frame = 0)
    {
        if (IsDisable) return;
        var sink = Sink();
        if (sink == null) Engine.Platform.Debug.Log(message);
        else if (!sink.IsDisable) sink.Info(message, frame);
    }

    public static void Warning(object? message, int frame = 0)
    {
        if (IsDisable) return;
        var sink = Sink();
        if (sink == null) Engine.Platform.Debug.LogWarning(message);
        else if (!sink.IsDisable) sink.Warning(message, frame);
    }

    public static void Error(object? message, int frame = 0)
    {
        if (IsDisable) return;
        var sink = Sink();
        if (sink == null) Engine.Platform.Debug.LogError(message);
        else if (!sink.IsDisable) sink.Error(message, frame);
    }

    public static void Exception(Exception e, int frame = 0)
    {
        if (IsDisable) return;
        var sink = Sink();
        if (sink == null) Engine.Platform.Debug.LogException(e);
        else if (!sink.IsDisable) sink.Exception(e, frame);
    }

    // Resolving the injection may log (verbose warnings); such nested lines go to the engine console.
    private static ITarnelLogsInjection? Sink()
    {
        if (_resolving) return null;
        _resolving = true;
        try { return TarnelInjection.Log; }
        finally { _resolving = false; }
    }

    internal static void Reset() => _isDisable = false;
}
