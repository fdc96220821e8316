namespace Mvc;

/// <summary>A command with arguments; its text is the command's followed by "(" + arguments + ")" when there are any.</summary>
public class CommandEventArgs<TCommand, TArgs> : CommandEventArgs<TCommand>, ICommandResultAccess<TArgs>
{
    public CommandEventArgs(TCommand command, TArgs args) : base(command) => Args = args;

    public TArgs Args { get; }

    public override string ToString() => Args is null ? base.ToString() : base.ToString() + "(" + Args + ")";
}
