namespace Mvc;

/// <summary>Raises commands, e.g. a view towards its controller.</summary>
public interface INotifyCommand
{
    event EventHandler<CommandEventArgs>? Command;
}
