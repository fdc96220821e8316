using Engine;
using R3;

namespace Tarnel;

/// <summary>
/// Turns each release of the back key (Escape on the desktop) into one action: the current dialog's back action,
/// else the most recently registered <see cref="Backable"/>, else a confirmation that quits the application.
/// Nothing is installed on iOS.
/// </summary>
public sealed class BackHandler : Singleton<BackHandler>
{
    public bool EnableExitApplication = true;
    public string TxtExitApplicationTitle = "Confirm";
    public string TxtExitApplicationContent = "Are you sure you want to exit the application?";
    [NonSerialized] public List<Backable> queueBack = new();
    [NonSerialized] public bool isBlockBackBehavior;

    private static bool IsIos => TarnelApplication.Setting.Platform == EPlatform.iOS;

    protected override void Init()
    {
        if (IsIos) return;
        EngineObservable.EveryLateUpdate().Subscribe(this, static (_, h) =>
        {
            if (Input.GetKeyUp(KeyCode.Escape)) h.ProcessBackButton();
        }).AddTo(this);
    }

    public void AddListener(Backable backable)
    {
        if (IsIos || backable is null) return;
        if (!queueBack.Contains(backable)) queueBack.Add(backable);
    }

    public void RemoveListener(Backable backable)
    {
        if (IsIos || backable is null) return;
        queueBack.Remove(backable);
    }

    public Backable? GetCurrentBackable => queueBack.Count > 0 ? queueBack[^1] : null;

    public void BlockBackBehavior(bool isBlock) => isBlockBackBehavior = isBlock;

    public void ProcessBackButton()
    {
        if (isBlockBackBehavior) return;
        var dialog = ModuleHandler.Dialog.CurrentDialog;
        if (dialog?.OnBack is { } onBack)
        {
            try { onBack(); }
            catch (Exception e) { Log.Exception(e); }
            return;
        }
        if (queueBack.Count == 0)
        {
            if (EnableExitApplication)
                ModuleHandler.Dialog.ShowConfirmDialog(TxtExitApplicationTitle, TxtExitApplicationContent, static value =>
                {
                    if (value is true) Application.Quit();
                });
            return;
        }
        var last = queueBack[^1];
        queueBack.RemoveAt(queueBack.Count - 1);
        if (!last) return;
        try { last.Execute(); }
        catch (Exception e) { Log.Exception(e); } // the press still counts as handled
    }
}
