namespace Tarnel;

/// <summary>
/// The project descriptor of the game module. The socket transport (<c>Socket</c>) joins this interface with the
/// socket service.
/// </summary>
public interface ITarnelProject : IInjection
{
    /// <summary>Shows <paramref name="dialog"/> in the popup of its kind.</summary>
    void ShowDialog(IDialogData dialog);

    /// <summary>The class of button the project's views use.</summary>
    Type? AttachUIButton();
}
