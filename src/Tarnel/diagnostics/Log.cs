namespace Tarnel;

/// <summary>The framework's logging entry point: information, warning, error and exception lines.</summary>
public static class Log
{
    private static bool _isDisable = false;

    public static bool IsDisable { get => _isDisable; set => _isDisable = value; }

    public static void Info(object? message, int frame = 0)
    {
        if (IsDisable) return;
        Engine.Debug.Log(message);
    }

    public static void Warning(object? message, int frame = 0)
    {
        if (IsDisable) return;
        Engine.Debug.LogWarning(message);
    }

    public static void Error(object? message, int frame = 0)
    {
        if (IsDisable) return;
        Engine.Debug.LogError(message);
    }

    public static void Exception(Exception e, int frame = 0)
    {
        if (IsDisable) return;
        Engine.Debug.LogException(e);
    }
}
