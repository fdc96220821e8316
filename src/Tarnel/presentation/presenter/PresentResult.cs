/*
 * Holds one presentation from its creation until its task completes, with _state deciding what
 * each call may do. The presenter calls CreateController once the view is made, then TryActivate,
 * Deactivate and Update, which may move it back and forth between Presented and Active.
 * Dismissing, in whatever form, goes through End, which runs the controller's hooks, cancels the
 * children and has DisposeAndComplete release the controller, view and scope before the task
 * completes. Hooks may dismiss the presentation they belong to, so the state is read again after
 * them.
 */
using System.Collections;
using System.Runtime.ExceptionServices;
using Engine;
using Tarnel;

namespace Mvc;

/// <summary>
/// One presentation: the result its caller awaits, the context its controller is given, a service provider and a
/// routine condition (a routine yielding it waits until it is dismissed).
/// </summary>
public sealed class PresentResult<TController, TResult> :
    IPresentable, IPresentResultOf<TController, TResult>, IPresentContext<TResult>, IEnumerator
    where TController : class, IViewController
{
    private readonly IPresenterInternal _presenter;
    private readonly IViewControllerFactory _controllerFactory;
    private readonly Type _controllerType;
    private readonly PresentArgs _presentArgs;
    private readonly PresentOptions _presentOptions;
    private readonly IPresentable? _parent;
    private readonly int _id;
    private readonly int _order;
    private readonly int _layer;
    private readonly int _tag;
    private readonly string _templatePath;
    private readonly string _deeplinkId;
    /// <summary>
    /// Continuations run asynchronously, so code awaiting the task cannot run inline in
    /// DisposeAndComplete before the presenter has been told.
    /// </summary>
    private readonly TaskCompletionSource<TResult> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Not readonly, because CreateController passes it by ref to CreateScope; GetService then
    /// answers from whatever provider was put here.
    /// </summary>
    private IServiceProvider _serviceProvider;
    private IDisposable? _scope;
    private TController? _controller;
    private IViewControllerEvents? _controllerEvents;
    private IView? _view;
    private List<PresentTimer>? _timers;
    private float _timer;
    /// <summary>
    /// Errors that decide the task's outcome: those given to Dismiss and those raised by OnDismiss,
    /// a child's dismissal or the release steps. Errors from OnActivate, OnDeactivate, Update and
    /// timers go to the presenter alone and leave the result as it is.
    /// </summary>
    private List<Exception>? _exceptions;
    private PresentState _state;

    public PresentResult(IPresenterInternal presenter, PresentResultArgs args)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        ArgumentNullException.ThrowIfNull(args);
        _presenter = presenter;
        _serviceProvider = args.ServiceProvider;
        _controllerFactory = args.ControllerFactory;
        _controllerType = args.ControllerType;
        _presentArgs = args.PresentArgs;
        _presentOptions = args.PresentOptions;
        _parent = args.Parent;
        _id = args.Id;
        _order = args.Order;
        _layer = args.Layer;
        _tag = args.Tag;
        _templatePath = args.TemplatePath;
        _deeplinkId = Presenter.DeeplinkIdOf(args.ControllerType);
    }

    public int Id => _id;
    public string DeeplinkId => _deeplinkId;
    public int Tag => _tag;
    public int Order => _order;
    public int Layer => _layer;
    public string TemplatePath => _templatePath;
    public Type ControllerType => _controllerType;
    public PresentArgs PresentArgs => _presentArgs;
    public PresentOptions PresentOptions => _presentOptions;
    public IPresentable? Parent => _parent;
    public PresentState State => _state;

    /// <summary>Seconds presented.</summary>
    public float PresentTime => _timer;

    public bool IsActive => _state == PresentState.Active;
    public bool IsDismissed => _state is PresentState.Dismissed or PresentState.Disposed;

    /// <summary>Null until the view exists.</summary>
    public TController? Controller => _controller;

    IViewController? IPresentable.Controller => _controller;

    public IView? View => _view;

    /// <summary>The errors logged while the presentation ran.</summary>
    public IReadOnlyList<Exception> Exceptions => (IReadOnlyList<Exception>?)_exceptions ?? Array.Empty<Exception>();

    public Task<TResult> Task => _completion.Task;

    Task IPresentResult.Task => _completion.Task;

    /// <summary>The completed task's result (its error when it failed); fails before completion.</summary>
    public TResult Result => _completion.Task.IsCompleted
        ? _completion.Task.GetAwaiter().GetResult()
        : throw new InvalidOperationException("The presentation of " + _controllerType.Name + " has not completed yet.");

    public IPresentResult Present(Type controllerType, PresentArgs? args, PresentOptions presentOptions, Transform? parent)
    {
        ObjectDisposedException.ThrowIf(_state == PresentState.Disposed, this);
        return _presenter.PresentAsync(this, controllerType, presentOptions, parent, args);
    }

    public void Schedule(Action<float> timerCallback, float timeout)
    {
        ObjectDisposedException.ThrowIf(_state == PresentState.Disposed, this);
        ArgumentNullException.ThrowIfNull(timerCallback);
        // The negated test also rejects NaN, for which timeout >= 0 is false. A timeout of 0 is
        // accepted and fires on the next update.
        if (!(timeout >= 0)) throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The timeout is a number of seconds, 0 or more.");
        (_timers ??= new List<PresentTimer>()).Add(new PresentTimer(timeout, timerCallback));
    }

    public void Dismiss(TResult result) => End(result, cancelled: false);

    /// <summary>
    /// Until CreateController has moved the state on, OnPresent included, this counts as a
    /// cancellation. Later it completes the task with the default value, which is 0 for an int
    /// result.
    /// </summary>
    public void Dismiss() => End(default, cancelled: _state == PresentState.Initialized);

    public void Dismiss(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // Logged before End, which reads _exceptions to choose how the task completes.
        LogError(error);
        End(default, cancelled: error is OperationCanceledException);
    }

    public void DismissCancel() => End(default, cancelled: true);

    public void Dispose() => Dismiss();

    public bool InvokeCommand(CommandEventArgs? command) =>
        _state is PresentState.Presented or PresentState.Active && _controller is ICommandTarget target && target.InvokeCommand(command);

    public object? GetService(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        // Asking for IPresenter here yields the presentation itself, so a Present call made
        // through it passes this instance on as the presenting one, which the Child and
        // DismissCurrent options rely on.
        if (serviceType == typeof(IPresentContext) || serviceType == typeof(IPresentContext<TResult>)
            || serviceType == typeof(IPresenter) || serviceType == typeof(IServiceProvider))
            return this;
        return _serviceProvider.GetService(serviceType);
    }

    public void CreateController(IView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // The view and the scope are stored before the controller is made. If a factory or
        // OnPresent throws, the presenter calls Dismiss with the error, and these fields are how
        // DisposeAndComplete finds what to release.
        _view = view;
        _scope = _controllerFactory.CreateScope(ref _serviceProvider);
        var created = _controllerFactory.CreateViewController(_controllerType, [this, _presentArgs, view]);
        _controller = created as TController
            ?? throw new InvalidCastException("'" + created?.GetType().Name + "' is not a " + typeof(TController).Name + ".");
        _controllerEvents = created as IViewControllerEvents;
        _controllerEvents?.OnPresent();
        // End has then already released everything, without OnDismiss since the state was still
        // Initialized. Going on would turn a disposed presentation back into a presented one.
        if (_state != PresentState.Initialized) return; // dismissed from its own OnPresent
        view.Disposed += OnViewDisposed;
        _state = PresentState.Presented;
    }

    /// <summary>
    /// Returns true only if the presentation is active afterwards. A throwing OnActivate leaves it
    /// Presented, so the presenter tries again on its next update; the second state check covers an
    /// OnActivate that dismissed it.
    /// </summary>
    public bool TryActivate()
    {
        if (_state != PresentState.Presented) return false;
        if (_controllerEvents != null)
        {
            try { _controllerEvents.OnActivate(); }
            catch (Exception e)
            {
                _presenter.ReportError(e);
                return false;
            }
        }
        if (_state != PresentState.Presented) return false;
        _state = PresentState.Active;
        return true;
    }

    public void Deactivate()
    {
        if (_state != PresentState.Active) return;
        // Changed before the hook runs, so that a dismissal from inside OnDeactivate does not call
        // OnDeactivate a second time.
        _state = PresentState.Presented;
        if (_controllerEvents == null) return;
        try { _controllerEvents.OnDeactivate(); }
        catch (Exception e) { _presenter.ReportError(e); }
    }

    public void Update(float frameTime)
    {
        if (_state is not (PresentState.Presented or PresentState.Active)) return;
        _timer += frameTime;
        if (_controller is IUpdateTarget target)
        {
            try { target.Update(frameTime); }
            catch (Exception e) { _presenter.ReportError(e); }
        }
        if (_timers is not { Count: > 0 }) return;
        // Iterates over a copy, because callbacks may schedule timers or dismiss, which clears the
        // list. A timer added by a callback starts counting on the next update.
        foreach (var timer in _timers.ToArray())
        {
            if (_state is not (PresentState.Presented or PresentState.Active)) return;
            // With a timeout of 1 and frames of 0.4 seconds the timer reaches 0.4, 0.8 and 1.2; it
            // fires on the third update and the callback gets 1.2, not 1.
            timer.Timer += frameTime;
            if (timer.Timer < timer.Timeout) continue;
            // Removed before the call, so a timer fires once even if its callback throws.
            _timers.Remove(timer);
            try { timer.Callback(timer.Timer); }
            catch (Exception e) { _presenter.ReportError(e); }
        }
    }

    bool IEnumerator.MoveNext() => !IsDismissed;

    object? IEnumerator.Current => null;

    void IEnumerator.Reset() => throw new NotSupportedException();

    public override string ToString() => _controllerType.Name + "#" + _id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnViewDisposed(object? sender, EventArgs e) => DismissCancel();

    /// <summary>
    /// Runs the hooks once, guarded by the state. A nested call from a hook finds Dismissed, skips
    /// the hooks and completes the task at once, so its result wins: if Dismiss(1) leads to
    /// OnDismiss calling Dismiss(2), the task yields 2. The outer call then finds Disposed and only
    /// rethrows what was raised.
    /// </summary>
    private void End(TResult? result, bool cancelled)
    {
        if (_state == PresentState.Disposed) return;
        List<Exception>? raised = null;
        if (_state != PresentState.Dismissed)
        {
            var previous = _state;
            _state = PresentState.Dismissed;
            if (_controllerEvents != null && previous is PresentState.Presented or PresentState.Active)
            {
                if (previous == PresentState.Active)
                {
                    try { _controllerEvents.OnDeactivate(); }
                    catch (Exception e) { _presenter.ReportError(e); }
                }
                try { _controllerEvents.OnDismiss(); }
                catch (Exception e)
                {
                    LogError(e);
                    (raised ??= new List<Exception>()).Add(e);
                }
            }
            // Children go after this controller's OnDismiss but before its view and scope are
            // released. A child's rethrown hook error is logged here as well, so it also fails
            // this presentation's task.
            foreach (var child in _presenter.GetChildren(this).ToArray())
            {
                try { child.DismissCancel(); }
                catch (Exception e)
                {
                    LogError(e);
                    (raised ??= new List<Exception>()).Add(e);
                }
            }
        }
        if (_state != PresentState.Disposed) DisposeAndComplete(result, cancelled);
        if (raised == null) return;
        // Thrown only after the release and completion, so a failing hook leaks nothing; the
        // dispatch info keeps the original stack trace.
        if (raised.Count == 1) ExceptionDispatchInfo.Throw(raised[0]);
        throw new AggregateException(raised);
    }

    private void DisposeAndComplete(TResult? result, bool cancelled)
    {
        // Set first, so calls that come back in while things are being released return at once
        // from End. Each release step has its own try, so one failure does not skip the next, and
        // the scope stays open until the controller and view are gone.
        _state = PresentState.Disposed;
        _timers?.Clear();
        if (_view != null) _view.Disposed -= OnViewDisposed;
        if (_controller != null)
        {
            try { _controllerFactory.ReleaseViewController(_controller); }
            catch (Exception e) { LogError(e); }
        }
        try { _view?.Dispose(); }
        catch (Exception e) { LogError(e); }
        try { _scope?.Dispose(); }
        catch (Exception e) { LogError(e); }

        Exception? error = null;
        if (_exceptions is { Count: > 0 })
        {
            // Logged errors outrank both the result and the cancelled flag. A lone
            // OperationCanceledException cancels the task, while one logged together with an
            // IOException makes it fail with both.
            if (_exceptions.TrueForAll(static e => e is OperationCanceledException))
            {
                cancelled = true;
                _completion.TrySetCanceled();
            }
            else
            {
                _completion.TrySetException(_exceptions);
                error = _exceptions.Count == 1 ? _exceptions[0] : _completion.Task.Exception;
            }
        }
        else if (cancelled) _completion.TrySetCanceled();
        else _completion.TrySetResult(result!);
        // Called last, so listeners see a task that has already completed.
        _presenter.PresentCompleted(this, error, cancelled);
    }

    /// <summary>Keeps <paramref name="error"/> for the task and reports it, unless the task has completed.</summary>
    private void LogError(Exception error)
    {
        if (_completion.Task.IsCompleted) return;
        (_exceptions ??= new List<Exception>()).Add(error);
        _presenter.ReportError(error);
    }
}
