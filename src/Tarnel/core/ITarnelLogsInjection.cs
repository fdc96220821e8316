/*
 * Separates log calls from their output, with one method per severity and a disable flag.
 */
namespace Tarnel;

/// <summary>Where the framework's log lines go.</summary>
public interface ITarnelLogsInjection : IInjection
{
    bool IsDisable { get; }

    void Info(object? message, int frame);

    void Warning(object? message, int frame);

    void Error(object? message, int frame);

    void Exception(Exception e, int frame);
}
