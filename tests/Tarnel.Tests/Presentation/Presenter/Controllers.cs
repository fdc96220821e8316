/*
 * Supplies the view controllers that the presenter tests hand to Present, from well-formed ones to
 * types that have to be refused. Recorder and its subclasses write their hooks and commands to one
 * static journal, so a test can assert the order across several controllers; because it is shared,
 * a test has to clear it before relying on its content. The other types vary the name, attribute,
 * constructor or base class, which are the things the presenter reads from a controller type.
 */
using Mvc;

#pragma warning disable CS8981 // a lower-case type name is one of the cases under test

namespace Tarnel.Tests.Presentation.Presenter;

/// <summary>The controllers the presenter tests present.</summary>
internal static class Controllers
{
    public sealed class ShopController : ViewController
    {
        public ShopController(IPresentContext context) : base(context) { }
    }

    public sealed class Shop : ViewController
    {
        public Shop(IPresentContext context) : base(context) { }
    }

    /// <summary>
    /// The lower-case suffix is the point: the tests expect the deep-link id "shop", yet the
    /// template path stays "shopcontroller".
    /// </summary>
    public sealed class shopcontroller : ViewController
    {
        public shopcontroller(IPresentContext context) : base(context) { }
    }

    /// <summary>Records its hooks and commands into <see cref="Journal"/>.</summary>
    public class Recorder : ViewController
    {
        /// <summary>
        /// Static, so the subclasses and successive tests share it; PresenterTests clears it in its
        /// constructor. Entries have the form "A.present" and stand in call order.
        /// </summary>
        public static readonly List<string> Journal = new();

        public Recorder(IPresentContext context) : base(context) { }

        public string Handles { get; set; } = "";
        public int Updates { get; private set; }
        /// <summary>
        /// This callback and the next run after the journal entry is added, so one that throws
        /// still leaves its hook on record.
        /// </summary>
        public Action? OnDismissAction { get; set; }
        public Action? OnActivateAction { get; set; }

        /// <summary>
        /// The thread id lets a test prove that the hook ran on the main thread after middleware
        /// finished on a worker.
        /// </summary>
        protected override void OnPresent() { Journal.Add(Name + ".present"); PresentThread = Environment.CurrentManagedThreadId; }
        public int PresentThread { get; private set; }
        protected override void OnActivate() { Journal.Add(Name + ".activate"); OnActivateAction?.Invoke(); }
        protected override void OnDeactivate() => Journal.Add(Name + ".deactivate");
        protected override void OnDismiss() { Journal.Add(Name + ".dismiss"); OnDismissAction?.Invoke(); }
        protected override void OnUpdate(float frameTime) => Updates++;

        /// <summary>
        /// Logs before deciding, so the journal also names the controllers that were asked and
        /// declined. With Handles set to "go" on A but not on B, both log the command, B returns
        /// false and A returns true.
        /// </summary>
        protected override bool OnCommand(CommandEventArgs command)
        {
            Journal.Add(Name + ".command:" + command);
            return command.TryGetCommand<string>(out var c) && c == Handles;
        }

        /// <summary>
        /// Uses the run-time type, so an entry made by an A starts with "A" and not with
        /// "Recorder".
        /// </summary>
        private string Name => GetType().Name;
    }

    public sealed class A : Recorder { public A(IPresentContext c) : base(c) { } }
    public sealed class B : Recorder { public B(IPresentContext c) : base(c) { } }
    public sealed class C : Recorder { public C(IPresentContext c) : base(c) { } }
    public sealed class D : Recorder { public D(IPresentContext c) : base(c) { } }

    /// <summary>
    /// Being exclusive, it keeps a command it declines from reaching the presentations below it.
    /// </summary>
    [ViewController(PresentOptions = PresentOptions.Exclusive)]
    public sealed class Blocker : Recorder { public Blocker(IPresentContext c) : base(c) { } }

    /// <summary>
    /// The attribute's Modal has to be joined with the caller's options; order 5 and tag 7 differ
    /// so that a mix-up would show.
    /// </summary>
    [ViewController(TemplatePath = "Popups/Shop", Layer = 0, RenderOrder = 5, Tag = 7, PresentOptions = PresentOptions.Modal)]
    public sealed class PopupController : ViewController { public PopupController(IPresentContext c) : base(c) { } }

    /// <summary>Ends with a number.</summary>
    public sealed class AskController : ViewController<FakeView, int>
    {
        public AskController(IPresentContext<int> context) : base(context) { }
    }

    public sealed class TwoCtors : ViewController
    {
        public TwoCtors(IPresentContext context, PresentArgs args) : base(context) { Used = "context+args"; Args = args; }
        public TwoCtors(IPresentContext context) : base(context) { Used = "context"; }
        /// <summary>
        /// Tells which constructor ran; with the context-only one, Args stays null.
        /// </summary>
        public string Used { get; }
        public PresentArgs? Args { get; }
    }

    public interface IMissingService { }

    public sealed class NeedsService : ViewController
    {
        public NeedsService(IPresentContext context, IMissingService service) : base(context) { }
    }

    /// <summary>
    /// Throws when the view already exists, so a test can check that the presenter disposes that
    /// view and faults the task.
    /// </summary>
    public sealed class FailingCtor : ViewController
    {
        public FailingCtor(IPresentContext context) : base(context) => throw new FormatException("bad controller");
    }

    public abstract class AbstractController : ViewController
    {
        protected AbstractController(IPresentContext context) : base(context) { }
    }

    /// <summary>
    /// Does not implement IViewController, so Present has to reject it with an ArgumentException.
    /// </summary>
    public sealed class NotAController { }
}
