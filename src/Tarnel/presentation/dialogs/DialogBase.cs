/*
 * Holds the texts, callbacks and flags that a popup reads, with defaults that a subclass changes
 * by overriding GetButtonName and IsValidation. A popup calls the ButtonName and IsValid
 * delegates, so a caller can also replace either one for a single dialog. ShowDialog only passes
 * the data on; the popup runs ButtonClick and OnDestroy later.
 */
namespace Tarnel;

/// <summary>Base of the dialog kinds; shown by the game module's project descriptor.</summary>
public abstract class DialogBase : IDialogData
{
    protected string _title = "";
    protected string _content = "";
    protected int _priority;
    protected Action<object?>? _buttonClickCallback;
    protected Func<object, string> _buttonName;
    protected bool _isInQueue;
    protected Action? _onDestroy;
    protected Action? _onBack;
    protected bool _isRequired;
    protected Func<bool> _isValid;

    protected DialogBase(Action<object?>? callback)
    {
        _buttonClickCallback = callback;
        // Both delegates bind to the virtual methods of the actual type, so a subclass override is
        // used without further setup. Nothing is called here, before the subclass constructor has
        // run.
        _isValid = IsValidation;
        _buttonName = GetButtonName;
    }

    public virtual string Title { get => _title; set => _title = value ?? ""; }
    public virtual string Content { get => _content; set => _content = value ?? ""; }
    public virtual Action<object?>? ButtonClick { get => _buttonClickCallback; set => _buttonClickCallback = value; }
    /// <summary>
    /// Assigning null restores the type's own captions, so popups can call this without a null
    /// check; IsValid works the same way.
    /// </summary>
    public virtual Func<object, string> ButtonName { get => _buttonName; set => _buttonName = value ?? GetButtonName; }
    public virtual int Priority { get => _priority; set => _priority = value; }
    public virtual Action? OnDestroy { get => _onDestroy; set => _onDestroy = value; }
    public virtual Action? OnBack { get => _onBack; set => _onBack = value; }
    public virtual bool IsInQueue { get => _isInQueue; set => _isInQueue = value; }
    public virtual bool IsRequired { get => _isRequired; set => _isRequired = value; }
    public virtual Func<bool> IsValid { get => _isValid; set => _isValid = value ?? IsValidation; }

    public virtual string GetButtonName(object index) => "";

    public virtual bool IsValidation() => true;

    /// <summary>Hands the dialog to the game module's project descriptor; without one nothing is shown.</summary>
    public virtual void ShowDialog()
    {
        ITarnelProject? project = null;
        // Looked up on each call. A failure here or in the project's ShowDialog is logged and does
        // not reach the caller.
        try { project = ServiceProvider.CreateInjection<ITarnelProject>(ModuleRegistry.GameModule); }
        catch (Exception e) { Log.Exception(e); }
        if (project == null) return;
        try { project.ShowDialog(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
