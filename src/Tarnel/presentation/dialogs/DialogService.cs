namespace Tarnel;

/// <summary>
/// Shows dialogs at once, or one after another from a queue in order of arrival (each after the previous popup
/// has hidden). Reached as <see cref="ModuleHandler.Dialog"/>.
/// </summary>
public sealed class DialogService : BaseSingleton<DialogService>
{
    public readonly List<IDialogData> listDialog = new();
    public IDialogData? otherDialog;
    public IDialogData? currentDialog;

    /// <summary>The dialog shown outside the queue while its popup is open, else the queued one on screen.</summary>
    public IDialogData? CurrentDialog => otherDialog ?? currentDialog;

    public void ShowDialog(IDialogData dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (dialog.IsInQueue)
        {
            listDialog.Add(dialog);
            ServeQueue();
            return;
        }
        otherDialog = dialog;
        // a closed dialog no longer takes back presses
        var caller = dialog.OnDestroy;
        dialog.OnDestroy = () =>
        {
            caller?.Invoke();
            if (ReferenceEquals(otherDialog, dialog)) otherDialog = null;
        };
        dialog.ShowDialog();
    }

    public void ShowMessageDialog(string message, Action<object?>? callback) => ShowDialog(new DialogMessage(message, callback));

    public void ShowConfirmDialog(string title, string message, Action<object?>? callback) => ShowDialog(new DialogConfirm(title, message, callback));

    public void ShowInputDialog(string title, string label, string defaultValue, Action<object?>? callback) =>
        ShowDialog(new DialogInput(title, label, defaultValue, callback));

    private void ServeQueue()
    {
        if (currentDialog != null || listDialog.Count == 0) return;
        var dialog = listDialog[0];
        currentDialog = dialog;
        // the caller's end-of-life callback still runs, then the queue moves on
        var caller = dialog.OnDestroy;
        dialog.OnDestroy = () =>
        {
            caller?.Invoke();
            listDialog.Remove(dialog);
            if (ReferenceEquals(currentDialog, dialog)) currentDialog = null;
            ServeQueue();
        };
        dialog.ShowDialog();
    }
}
