using Tarnel;

namespace Game;

/// <summary>The game's project descriptor: no socket; shows dialogs in the popup of their kind; the game's button is <see cref="GUIButton"/>.</summary>
public sealed class LoadCustomConfig : ITarnelProject
{
    public void ShowDialog(IDialogData dialog)
    {
        ModuleHandler.Thread.QueueOnMainThread(() =>
        {
            switch (dialog)
            {
                case DialogConfirm confirm: TnSceneManager.GetOrCreateView<PopupConfirmView>()?.Show(confirm); break;
                case DialogInput input: TnSceneManager.GetOrCreateView<PopupInputView>()?.Show(input); break;
                case DialogMessage message: TnSceneManager.GetOrCreateView<PopupMessageView>()?.Show(message); break;
                default:
                    var m = new DialogMessage(dialog.Title, dialog.Content, dialog.ButtonClick) { OnDestroy = dialog.OnDestroy, OnBack = dialog.OnBack };
                    TnSceneManager.GetOrCreateView<PopupMessageView>()?.Show(m);
                    break;
            }
        });
    }

    public Type? AttachUIButton() => typeof(GUIButton);

    /// <summary>The game keeps no application configuration of its own.</summary>
    public void OnLoadAppConfig() { }
}
