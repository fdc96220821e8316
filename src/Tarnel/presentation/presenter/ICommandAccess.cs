/*
 * Gives covariant read access to a command, which TryGetCommand tests for.
 */
namespace Mvc;

public interface ICommandAccess<out TCommand>
{
    TCommand Command { get; }
}
