/*
 * Supplies the data for PopupMessageView, with one fixed caption.
 */
namespace Tarnel;

/// <summary>A message with one "Close" button.</summary>
public class DialogMessage : DialogBase
{
    /// <summary>
    /// Title stays empty, which makes PopupMessageView keep the text its title label already has.
    /// </summary>
    public DialogMessage(string message, Action<object?>? callback) : base(callback) => Content = message;

    public DialogMessage(string title, string message, Action<object?>? callback) : base(callback)
    {
        Title = title;
        Content = message;
    }

    public override string GetButtonName(object index) => "Close";
}
