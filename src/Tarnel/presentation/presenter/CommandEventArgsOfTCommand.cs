namespace Mvc;

/// <summary>A command; its text is the command's text, or "Null".</summary>
public class CommandEventArgs<TCommand> : CommandEventArgs, ICommandAccess<TCommand>
{
    public CommandEventArgs(TCommand command) => Command = command;

    public TCommand Command { get; }

    public override string ToString() => Command?.ToString() ?? "Null";
}
