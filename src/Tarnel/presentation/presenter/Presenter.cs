/*
 * Creates presentations, keeps them stacked in _presentables and decides which one is active.
 * Present and the context's PresentAsync meet in PresentFrom, which builds the record, inserts it
 * and starts RunPresentAsync; that runs the middleware, has the view made, creates the controller
 * and then dismisses whatever the options name. Dismissal only marks a presentation, and the next
 * Update takes it out of the list, so code reading the list in between checks IsDismissed. Update
 * must be called every frame, by the event source or another driver, for activation, timers and
 * this removal to happen.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine;
using Tarnel;

namespace Mvc;

/// <summary>
/// Keeps every presentation in one list, bottom first, children right after their parent; makes each one's view
/// and controller, activates the topmost, drives updates and timers and routes commands from the top down.
/// Main thread only.
/// </summary>
public sealed class Presenter : IPresentService, IPresenterEvents, IPresenterInternal
{
    private readonly IServiceProvider _serviceProvider;
    private readonly IViewFactory _viewFactory;
    private readonly IViewControllerFactory _controllerFactory;
    private readonly IPresenterEventSource? _eventSource;
    private readonly PresenterControllerCollection _controllers;
    /// <summary>
    /// Insert adds to it and Update alone removes from it, so a dismissed presentation keeps its
    /// place until the next update.
    /// </summary>
    private readonly LinkedList<IPresentable> _presentables = new();
    /// <summary>
    /// Compares keys by reference, so controllers that override Equals stay apart. An entry is
    /// added after CreateController returns, which means TryGetInfo does not yet find a controller
    /// during its own OnPresent.
    /// </summary>
    private readonly Dictionary<IViewController, IPresentable> _controllerMap = new(ReferenceEqualityComparer.Instance);
    private readonly List<PresentDelegate> _presentDelegates = new();
    private readonly List<PresentErrorDelegate> _errorDelegate = new();
    /// <summary>
    /// The presentation last activated by Update. It may have been dismissed since, which is why
    /// ActiveController checks before using it.
    /// </summary>
    private IPresentable? _lastActive;
    private int _idCounter;
    private bool _disposed;

    public Presenter(IServiceProvider serviceProvider, IViewFactory viewFactory, IViewControllerFactory controllerFactory,
        IPresenterEventSource? eventSource = null)
    {
        ArgumentNullException.ThrowIfNull(serviceProvider);
        ArgumentNullException.ThrowIfNull(viewFactory);
        ArgumentNullException.ThrowIfNull(controllerFactory);
        _serviceProvider = serviceProvider;
        _viewFactory = viewFactory;
        _controllerFactory = controllerFactory;
        _eventSource = eventSource;
        _controllers = new PresenterControllerCollection(_presentables);
        _eventSource?.AddPresenter(this);
    }

    public event EventHandler<PresentCompletedEventArgs>? PresentCompleted;

    public IServiceProvider ServiceProvider => _serviceProvider;
    public IViewFactory ViewFactory => _viewFactory;
    public IViewControllerFactory ControllerFactory => _controllerFactory;

    /// <summary>Null: something else (the presenter's behaviour) calls <see cref="Update"/> every frame.</summary>
    public IPresenterEventSource? EventSource => _eventSource;

    public IViewControllerCollection Controllers => _controllers;

    /// <summary>Every presentation still in the list (dismissed ones until the next update), bottom first.</summary>
    public IReadOnlyCollection<IPresentable> Presentations => _presentables;

    public bool IsDisposed => _disposed;

    public IViewController? ActiveController => _lastActive is { IsDismissed: false } active ? active.Controller : null;

    internal void AddPresentDelegates(IEnumerable<PresentDelegate> delegates) => _presentDelegates.AddRange(delegates);

    internal void AddErrorDelegates(IEnumerable<PresentErrorDelegate> delegates) => _errorDelegate.AddRange(delegates);

    public IPresentResult Present(Type controllerType, PresentArgs? args, PresentOptions presentOptions, Transform? parent) =>
        PresentFrom(null, controllerType, presentOptions, parent, args);

    IPresentResult IPresenterInternal.PresentAsync(IPresentable presentable, Type controllerType, PresentOptions presentOptions,
        Transform? parent, PresentArgs? args) => PresentFrom(presentable, controllerType, presentOptions, parent, args);

    public void Update()
    {
        if (_disposed) return;
        for (var node = _presentables.First; node != null;)
        {
            // Read before the removal, since a removed node loses its links.
            var next = node.Next;
            var p = node.Value;
            if (p.IsDismissed)
            {
                _presentables.Remove(node);
                // The entry is dropped only if it still points to this presentation; had the
                // factory handed the same controller instance to a later one, that one's entry
                // stays.
                if (p.Controller is { } c && _controllerMap.TryGetValue(c, out var mapped) && ReferenceEquals(mapped, p))
                    _controllerMap.Remove(c);
                if (ReferenceEquals(p, _lastActive)) _lastActive = null;
            }
            node = next;
        }
        var top = _presentables.Last?.Value;
        // A presentation whose view is still being made refuses to activate, so the previous one
        // stays active until then. The new one's OnActivate runs before the old one's
        // OnDeactivate.
        if (top != null && !ReferenceEquals(top, _lastActive) && top.TryActivate())
        {
            _lastActive?.Deactivate();
            _lastActive = top;
        }
        if (_presentables.Count == 0) return;
        float frameTime = Time.DeltaTime;
        // Works on a copy, because an update may present something and change the list.
        // Presentations dismissed earlier in the same pass ignore the call.
        foreach (var p in _presentables.ToArray()) p.Update(frameTime);
    }

    public bool InvokeCommand(CommandEventArgs? command)
    {
        if (command == null || _disposed) return false;
        // Walks node by node rather than with foreach, which would throw if a command handler
        // presented something and so changed the list.
        for (var node = _presentables.Last; node != null; node = node.Previous)
        {
            var p = node.Value;
            if (p.IsDismissed) continue;
            if (p.InvokeCommand(command)) return true;
            // Reached when the presentation did not handle the command. An exclusive one stops the
            // search here, even while its controller does not exist yet; a dismissed one was
            // skipped above and blocks nothing.
            if ((p.PresentOptions & PresentOptions.Exclusive) != 0) return false;
        }
        return false;
    }

    public bool TryGetInfo(IViewController controller, [NotNullWhen(true)] out IPresentInfo? info)
    {
        if (controller != null && _controllerMap.TryGetValue(controller, out var p))
        {
            info = p;
            return true;
        }
        info = null;
        return false;
    }

    /// <summary>The first presentation not dismissed, bottom first, of exactly <typeparamref name="T"/>; its controller may not exist yet.</summary>
    public bool TryGetController<T>(out T? controller) where T : class, IViewController
    {
        foreach (var p in _presentables)
        {
            if (p.IsDismissed || p.ControllerType != typeof(T)) continue;
            controller = p.Controller as T;
            return true;
        }
        controller = null;
        return false;
    }

    /// <summary>As <see cref="TryGetController{T}(out T)"/>, also requiring arguments with the same text as <paramref name="args"/>.</summary>
    public bool TryGetController<T>(PresentArgs args, out T? controller) where T : class, IViewController
    {
        ArgumentNullException.ThrowIfNull(args);
        // Arguments match by text alone. PresentArgs<T> does not add its value to the text, so two
        // of the same type with no query or fragment match whatever their values.
        var text = args.ToString();
        foreach (var p in _presentables)
        {
            if (p.IsDismissed || p.ControllerType != typeof(T) || p.PresentArgs.ToString() != text) continue;
            controller = p.Controller as T;
            return true;
        }
        controller = null;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before the dismissals, so hooks that run during them cannot present anything new,
        // and neither the error callbacks nor the PresentCompleted event is raised any more.
        _disposed = true;
        _eventSource?.RemovePresenter(this);
        var all = _presentables.ToArray();
        // Goes from the top down, so children, which come after their parent in the list, are
        // dismissed first. What a dismissal rethrows is logged and the loop goes on.
        for (int i = all.Length - 1; i >= 0; i--)
        {
            try { all[i].DismissCancel(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _lastActive = null;
    }

    IEnumerable<IPresentable> IPresenterInternal.GetChildren(IPresentable presentable)
    {
        // Searching from the parent onwards is enough, because Insert puts a child after its
        // parent. Only direct children are returned; their own dismissal takes care of the next
        // level. A presentation no longer in the list has none.
        var node = _presentables.Find(presentable);
        if (node == null) yield break;
        for (node = node.Next; node != null; node = node.Next)
            if (ReferenceEquals(node.Value.Parent, presentable)) yield return node.Value;
    }

    void IPresenterInternal.PresentCompleted(IPresentable presentable, Exception? error, bool cancelled)
    {
        if (_disposed) return;
        var handler = PresentCompleted;
        if (handler == null) return;
        // A failing subscriber is logged here, since this runs inside a dismissal that still has
        // to finish.
        try { handler(this, new PresentCompletedEventArgs(presentable, error, cancelled)); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Hands <paramref name="error"/> to the error callbacks; without any it goes to the log.</summary>
    public void ReportError(Exception error)
    {
        if (_disposed || error == null) return;
        if (_errorDelegate.Count == 0)
        {
            Log.Exception(error);
            return;
        }
        foreach (var d in _errorDelegate)
        {
            // Each callback has its own try, so one that throws does not keep the error from the
            // others. Its own error goes to the log instead of back into ReportError.
            try { d(error); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The controller type's name in lower case, without a final "controller".</summary>
    public static string DeeplinkIdOf(Type controllerType)
    {
#pragma warning disable CA1308 // deep-link ids are lower-case names
        // Lowering the case first makes the suffix test ignore case: "LoginController" becomes
        // "logincontroller" and then "login". DefaultTemplatePathOf compares as written, so it
        // gives "Login" but leaves "Logincontroller" whole.
        var name = controllerType.Name.ToLowerInvariant();
#pragma warning restore CA1308
        return name.EndsWith("controller", StringComparison.Ordinal) ? name[..^10] : name;
    }

    /// <summary>The controller type's name without a final "Controller" (case as written).</summary>
    public static string DefaultTemplatePathOf(Type controllerType)
    {
        var name = controllerType.Name;
        return name.EndsWith("Controller", StringComparison.Ordinal) ? name[..^10] : name;
    }

    /// <summary>The <c>TResult</c> of the controller's <see cref="IViewControllerResult{TResult}"/>; int when it has none.</summary>
    public static Type ResultTypeOf(Type controllerType)
    {
        // GetInterfaces also lists inherited interfaces. For a type that implements the interface
        // for several results the choice is undefined, because GetInterfaces promises no order.
        for (var t = controllerType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IViewControllerResult<>)) return t.GetGenericArguments()[0];
            foreach (var i in t.GetInterfaces())
                if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IViewControllerResult<>)) return i.GetGenericArguments()[0];
        }
        return typeof(int);
    }

    /// <summary>
    /// Checks its input and throws directly to the caller; failures from the middleware onwards end
    /// up in the returned presentation's task instead.
    /// </summary>
    private IPresentResult PresentFrom(IPresentable? presenting, Type controllerType, PresentOptions callerOptions, Transform? parent, PresentArgs? args)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(controllerType);
        if (controllerType.IsAbstract) throw new ArgumentException("Cannot instantiate abstract type " + controllerType.Name + ".");
        if (!typeof(IViewController).IsAssignableFrom(controllerType))
            throw new ArgumentException("A view controller is expected to implement " + nameof(IViewController) + ".");

        var attribute = controllerType.GetCustomAttribute<ViewControllerAttribute>(inherit: false);
        // Dismissing a parent cancels its children, so the new presentation must not hang below
        // one that it is about to dismiss. Child alone (32) gives the presenting one; Child with
        // DismissCurrent (96) gives that one's parent, or null at the root; DismissAll gives null.
        IPresentable? parentPresentation =
            (callerOptions & PresentOptions.Child) == 0 || (callerOptions & PresentOptions.DismissAll) != 0 ? null
            : (callerOptions & PresentOptions.DismissCurrent) != 0 ? presenting?.Parent
            : presenting;
        var resultArgs = new PresentResultArgs
        {
            ServiceProvider = _serviceProvider,
            ControllerFactory = _controllerFactory,
            ViewFactory = _viewFactory,
            Id = ++_idCounter,
            Order = attribute?.RenderOrder ?? 0,
            Layer = attribute?.Layer ?? 0,
            Tag = attribute?.Tag ?? 0,
            TemplatePath = string.IsNullOrEmpty(attribute?.TemplatePath) ? DefaultTemplatePathOf(controllerType) : attribute.TemplatePath,
            Parent = parentPresentation,
            ControllerType = controllerType,
            PresentOptions = callerOptions | (attribute?.PresentOptions ?? PresentOptions.None),
            PresentArgs = args ?? PresentArgs.Default,
        };
        // The result type is known only at run time, so the record is built by reflection. A
        // controller without a result interface gets PresentResult<TController, int>.
        var recordType = typeof(PresentResult<,>).MakeGenericType(controllerType, ResultTypeOf(controllerType));
        var presentable = (IPresentable)Activator.CreateInstance(recordType, this, resultArgs)!;
        // Must come before RunPresentAsync, which looks for the presentation's place in the list
        // to work out its z-index.
        Insert(presentable);
        // The task can be dropped because RunPresentAsync turns its failures into a dismissal. It
        // runs synchronously up to the first await that is not yet complete, so the controller may
        // already exist when this method returns.
        _ = RunPresentAsync(presentable, presenting, parent);
        return presentable;
    }

    private void Insert(IPresentable presentable)
    {
        var parent = presentable.Parent;
        if (parent != null)
        {
            // Searches from the top for the last member of the parent's subtree and inserts behind
            // it. With A, its child B and an unrelated C, a new child N of A gives A, B, N, C. If
            // nothing of the subtree is left in the list, the new one goes on top.
            for (var node = _presentables.Last; node != null; node = node.Previous)
            {
                if (!IsSelfOrDescendant(node.Value, parent)) continue;
                _presentables.AddAfter(node, presentable);
                return;
            }
        }
        _presentables.AddLast(presentable);
    }

    private static bool IsSelfOrDescendant(IPresentable candidate, IPresentable ancestor)
    {
        // Follows the Parent links, which are fixed at construction, so this also works for
        // ancestors that have left the list.
        for (var p = candidate; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private async Task RunPresentAsync(IPresentable presentable, IPresentable? presenting, Transform? parent)
    {
        try
        {
            // Counts the presentations of the same layer below this one: with layers 0, 1, 0
            // underneath, a new one in layer 0 gets 2. Dismissed ones not yet removed count too.
            int zIndex = 0;
            foreach (var p in _presentables)
            {
                if (ReferenceEquals(p, presentable)) break;
                if (p.Layer == presentable.Layer) zIndex++;
            }
            // One after another, each awaited before the next starts. A middleware that throws
            // stops the presentation before its view is made.
            foreach (var middleware in _presentDelegates.ToArray())
                await middleware(this, presentable);

            var view = await _viewFactory.CreateViewAsync(presentable.TemplatePath, presentable.Layer, zIndex, presentable.Order,
                presentable.PresentOptions, parent);
            if (view == null) throw new PresentException(presentable.ControllerType, "View is null.");
            // A dismissal during the middleware or the view's creation is noticed here. The
            // presentation never received this view, so it has to be disposed on the spot; the
            // exception then ends in a Dismiss that does nothing more, as the task has completed.
            if (presentable.IsDismissed)
            {
                view.Dispose();
                throw new OperationCanceledException("The presentation of " + presentable.ControllerType.Name + " was dismissed while its view was made.");
            }
            presentable.CreateController(view);
            if (presentable.Controller is { } controller) _controllerMap[controller] = presentable;

            var options = presentable.PresentOptions;
            // Old presentations are dismissed only once the new controller exists, so a failure
            // before this point leaves them in place.
            if ((options & PresentOptions.DismissAll) != 0)
            {
                // Copied first, because the hooks run by a dismissal may present and so change the
                // list.
                foreach (var other in _presentables.ToArray())
                    if (!ReferenceEquals(other, presentable)) DismissOld(other);
            }
            else if ((options & PresentOptions.DismissCurrent) != 0 && presenting != null)
            {
                DismissOld(presenting);
            }
            if ((options & PresentOptions.Singleton) != 0)
            {
                // Compares the exact type, so presentations of derived controllers stay.
                foreach (var other in _presentables.ToArray())
                    if (!ReferenceEquals(other, presentable) && other.ControllerType == presentable.ControllerType) DismissOld(other);
            }
        }
        catch (Exception e)
        {
            // Passes the error to the presentation's task and to the error callbacks, and releases
            // whatever had been made by then.
            try { presentable.Dismiss(e); }
            catch (Exception) { /* reported against the presentation itself */ }
        }
    }

    // A failing clean-up of an old presentation is its own failure (its task and the error callbacks have it);
    // the new presentation goes on.
    private static void DismissOld(IPresentable old)
    {
        try { old.DismissCancel(); }
        catch (Exception) { /* already reported against the old presentation */ }
    }
}
