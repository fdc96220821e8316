namespace Tarnel;

/// <summary>A question with "Yes" and "No"; the callback gets true or false, then no value when the popup hides.</summary>
public class DialogConfirm : DialogBase
{
    public DialogConfirm(string title, string message, Action<object?>? callback) : base(callback)
    {
        Title = title;
        Content = message;
    }

    public override string GetButtonName(object index) => index is true ? "Yes" : "No";
}
