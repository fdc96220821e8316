using Engine;

namespace Tarnel;

/// <summary>The log injection on the engine: every line goes to the engine console.</summary>
public class EngineLogInjection : ITarnelLogsInjection
{
    /// <summary>Mutes every line of <see cref="Log"/>.</summary>
    public virtual bool IsDisable { get; set; }

    public virtual void Info(object? message, int frame) => Debug.Log(message);

    public virtual void Warning(object? message, int frame) => Debug.LogWarning(message);

    public virtual void Error(object? message, int frame) => Debug.LogError(message);

    public virtual void Exception(Exception e, int frame) => Debug.LogException(e);
}
