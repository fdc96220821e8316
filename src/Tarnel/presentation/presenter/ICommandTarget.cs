namespace Mvc;

/// <summary>Something that may handle a command.</summary>
public interface ICommandTarget
{
    /// <summary>True when the command was handled.</summary>
    bool InvokeCommand(CommandEventArgs? command);
}
