namespace Tarnel;

/// <summary>
/// The project descriptor of the game module. <c>ShowDialog(dialog)</c> joins this interface with the dialog service.
/// </summary>
public interface ITarnelProject : IInjection
{
    /// <summary>The socket transport, or null: then every socket operation does nothing.</summary>
    ISocket? Socket => null;

    /// <summary>The class of button the project's views use.</summary>
    Type? AttachUIButton();
}
