/*
 * Links one presentation context to its view's commands and the presenter's hooks. The constructor
 * subscribes to the view, whose commands reach OnCommand until the context is dismissed;
 * BindCommand sends data the other way. Interface calls are forwarded to protected virtual
 * methods, which subclasses override.
 */
namespace Mvc;

/// <summary>
/// Base of controllers: built with its presentation context, hears its view's commands (unless dismissed) and
/// offers empty hooks for the presenter's calls.
/// </summary>
public class ViewController : IViewController, IViewControllerEvents, ICommandTarget, IUpdateTarget
{
    private readonly IPresentContext _context;

    public ViewController(IPresentContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        // Only the view the context holds now is heard, so it must be set before the controller is
        // built; View itself is read from the context each time.
        if (context.View is INotifyCommand notifier) notifier.Command += OnViewCommand;
    }

    public IPresentContext Context => _context;

    public virtual IView? View => _context.View;

    public bool IsDismissed => _context.IsDismissed;

    public void Dismiss() => _context.Dismiss();

    public void ThrowIfDismissed() => ObjectDisposedException.ThrowIf(IsDismissed, GetType());

    void IViewControllerEvents.OnPresent() => OnPresent();

    void IViewControllerEvents.OnDismiss() => OnDismiss();

    void IViewControllerEvents.OnActivate() => OnActivate();

    void IViewControllerEvents.OnDeactivate() => OnDeactivate();

    /// <summary>
    /// A null command or a dismissed context gives false without reaching OnCommand.
    /// </summary>
    public virtual bool InvokeCommand(CommandEventArgs? command) => command != null && !IsDismissed && OnCommand(command);

    void IUpdateTarget.Update(float frameTime) => OnUpdate(frameTime);

    /// <summary>Sends <paramref name="command"/> to the view's <see cref="IView.OnBindData"/>.</summary>
    public void BindCommand<TCommand>(TCommand command) => View?.OnBindData(new CommandEventArgs<TCommand>(command));

    public void BindCommand<TCommand, TArgs>(TCommand command, TArgs args) => View?.OnBindData(new CommandEventArgs<TCommand, TArgs>(command, args));

    protected virtual bool OnCommand(CommandEventArgs command) => false;

    protected virtual void OnActivate() { }

    protected virtual void OnDeactivate() { }

    protected virtual void OnPresent() { }

    protected virtual void OnDismiss() { }

    protected virtual void OnUpdate(float frameTime) { }

    private void OnViewCommand(object? sender, CommandEventArgs command)
    {
        // The view gets no answer: OnCommand's result is dropped here, unlike in InvokeCommand.
        if (!IsDismissed) OnCommand(command);
    }
}
