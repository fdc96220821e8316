/*
 * Reads a CommandEventArgs by type test: each method returns false with default outputs when the
 * type does not fit or packed is null. A true result speaks only for the type, so the value itself
 * can still be null.
 */
using System.Diagnostics.CodeAnalysis;

namespace Mvc;

/// <summary>Unpacks the command and arguments of a <see cref="CommandEventArgs"/>.</summary>
public static class CommandExtensitions
{
    /// <summary>The packed command when it carries a <typeparamref name="TCommand"/>, else the packed object itself when it is one.</summary>
    public static bool TryGetCommand<TCommand>(this CommandEventArgs? packed, [MaybeNullWhen(false)] out TCommand command)
    {
        switch (packed)
        {
            // Tested before the object itself, so a carried command wins when both cases fit.
            case ICommandAccess<TCommand> access:
                command = access.Command;
                return true;
            case TCommand itself:
                command = itself;
                return true;
            default:
                command = default;
                return false;
        }
    }

    public static bool TryGetArgs<TArgs>(this CommandEventArgs? packed, [MaybeNullWhen(false)] out TArgs args)
    {
        if (packed is ICommandResultAccess<TArgs> access)
        {
            args = access.Args;
            return true;
        }
        args = default;
        return false;
    }

    public static bool TryGetCmdArgs<TCommand, TArgs>(this CommandEventArgs? packed,
        [MaybeNullWhen(false)] out TCommand command, [MaybeNullWhen(false)] out TArgs args)
    {
        // Tests the class, which is invariant: arguments packed as string match TryGetArgs for
        // object, but not a TArgs of object here.
        if (packed is CommandEventArgs<TCommand, TArgs> both)
        {
            command = both.Command;
            args = both.Args;
            return true;
        }
        command = default;
        args = default;
        return false;
    }
}
