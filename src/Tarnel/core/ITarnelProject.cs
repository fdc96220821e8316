namespace Tarnel;

/// <summary>
/// The project descriptor of the game module.
/// </summary>
public interface ITarnelProject : IInjection
{
    /// <summary>The socket transport, or null: then every socket operation does nothing.</summary>
    ISocket? Socket => null;

    /// <summary>Shows <paramref name="dialog"/> in the popup of its kind.</summary>
    void ShowDialog(IDialogData dialog);

    /// <summary>The class of button the project's views use.</summary>
    Type? AttachUIButton();
}
