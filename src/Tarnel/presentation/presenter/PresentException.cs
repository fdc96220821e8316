/*
 * Reports that a controller could not be presented, naming its type in the message and keeping
 * that type for handlers.
 */
namespace Mvc;

/// <summary>A presentation could not be made.</summary>
public class PresentException : Exception
{
    public PresentException(Type controllerType)
        : base("Failed to present controller " + controllerType?.Name + ".") => ControllerType = controllerType!;

    /// <summary>
    /// Trailing dots of the detail are trimmed before one is added, so "View is null." ends in a
    /// single dot.
    /// </summary>
    public PresentException(Type controllerType, string detail)
        : base("Failed to present controller " + controllerType?.Name + ": " + detail.TrimEnd('.') + ".") => ControllerType = controllerType!;

    public PresentException(Type controllerType, string detail, Exception inner)
        : base("Failed to present controller " + controllerType?.Name + ": " + detail.TrimEnd('.') + ".", inner) => ControllerType = controllerType!;

    public Type ControllerType { get; }
}
