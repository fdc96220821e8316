/*
 * Gives covariant access to a command's arguments, so TryGetArgs accepts base types.
 */
namespace Mvc;

public interface ICommandResultAccess<out TArgs>
{
    TArgs Args { get; }
}
