namespace Tarnel;

/// <summary>
/// The project descriptor of the game module. The socket transport (<c>Socket</c>) and
/// <c>ShowDialog(dialog)</c> join this interface with the socket and dialog services.
/// </summary>
public interface ITarnelProject : IInjection
{
    /// <summary>The class of button the project's views use.</summary>
    Type? AttachUIButton();
}
