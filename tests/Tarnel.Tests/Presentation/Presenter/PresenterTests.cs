/*
 * Exercises the presenter from Present to dismissal against a fake view factory and a headless
 * host that steps frames. Presenting with an unheld view creates the controller within the call,
 * while activation, timers and awaited results take effect in later frames, so tests run a frame
 * before checking those. How a presentation ends is read from its task: completed, cancelled or
 * faulted. The static journal gives the order of controller hooks, and the error list collects
 * what the presenter reports instead of throwing.
 */
using Engine;
using Mvc;
using static Tarnel.Tests.Presentation.Presenter.Controllers;
using PresenterType = Mvc.Presenter;

namespace Tarnel.Tests.Presentation.Presenter;

[Collection("Engine")]
public sealed class PresenterTests : EngineTestBase
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to exactly 1 and the timer
    /// tests can compare floats for equality.
    /// </summary>
    private const float Step = 0.125f;
    private readonly HeadlessHost _host;
    private readonly FakeViewFactory _factory = new();
    /// <summary>
    /// Filled by the error delegate; a test that expects no report asserts that it is empty.
    /// </summary>
    private readonly List<Exception> _errors = new();
    private readonly PresenterType _presenter;

    public PresenterTests()
    {
        // The journal is static and would otherwise still hold the entries of earlier tests.
        Recorder.Journal.Clear();
        _host = StartHost(Step);
        _presenter = (PresenterType)new PresenterBuilder(new Services(), new SceneObject("Presenter"))
            .UseViewFactory(_factory)
            .UseErrorDelegate(_errors.Add)
            .Build();
    }

    private static string Names(IEnumerable<IPresentable> list) => string.Join(",", list.Select(p => p.ControllerType.Name));

    [Fact]
    public void Presentations_are_numbered_from_1_in_creation_order()
    {
        var first = _presenter.Present<A>();
        var second = _presenter.Present<B>();
        Assert.Equal(1, first.Id);
        Assert.Equal(2, second.Id);
        // Without arguments the presentation holds the shared Default instance, not a new empty
        // one.
        Assert.Same(PresentArgs.Default, first.PresentArgs);
    }

    /// <summary>
    /// The id loses the suffix in either case and is lower-cased. The template path loses only an
    /// exact "Controller" and keeps its case, so "shopcontroller" stays whole.
    /// </summary>
    [Theory]
    [InlineData(typeof(ShopController), "shop", "Shop")]
    [InlineData(typeof(Shop), "shop", "Shop")]
    [InlineData(typeof(shopcontroller), "shop", "shopcontroller")]
    public void Deeplink_id_and_template_path_come_from_the_type_name(Type type, string deeplinkId, string templatePath)
    {
        var p = (IPresentable)_presenter.Present(type);
        Assert.Equal(deeplinkId, p.DeeplinkId);
        Assert.Equal(templatePath, p.TemplatePath);
        Assert.Equal(templatePath, _factory.Calls.Single().Path);
    }

    [Fact]
    public void The_attribute_supplies_template_layer_order_tag_and_adds_its_options()
    {
        var p = (IPresentable)_presenter.Present(typeof(PopupController), null, PresentOptions.Exclusive, null);
        // The tuple is path, layer, z-index, order and options. Exclusive comes from the call and
        // Modal from the attribute, so neither source may overwrite the other.
        Assert.Equal(("Popups/Shop", 0, 0, 5, PresentOptions.Exclusive | PresentOptions.Modal), _factory.Calls.Single());
        Assert.Equal(7, p.Tag);
    }

    [Fact]
    public void Children_follow_their_parent_and_go_with_it()
    {
        var a = _presenter.Present<A>();
        var b = a.Controller!.Context.Present<B>(PresentOptions.Child);
        var c = _presenter.Present<C>();
        var d = a.Controller.Context.Present<D>(PresentOptions.Child);
        // D was presented after C but is listed before it: a child goes behind its parent's
        // existing children, not at the end.
        Assert.Equal("A,B,D,C", Names(_presenter.Presentations));

        a.Dispose();
        Assert.True(b.Task.IsCanceled);
        Assert.True(d.Task.IsCanceled);
        Assert.False(c.IsDismissed);
        // Disposing A directly completes its task normally, while the children it takes with it
        // are cancelled.
        Assert.True(a.Task.IsCompletedSuccessfully);
        _host.Frame();
        Assert.Equal("C", Names(_presenter.Presentations));
    }

    [Fact]
    public void Child_with_dismiss_current_becomes_a_sibling_and_cancels_the_presenting_one()
    {
        var a = _presenter.Present<A>();
        var b = a.Controller!.Context.Present<B>(PresentOptions.Child);
        // Presented from B, which is dismissed by the same call, so C hangs under B's parent A
        // instead. B still shows in the list below because no frame has run since.
        var c = b.Controller!.Context.Present<C>(PresentOptions.Child | PresentOptions.DismissCurrent);
        Assert.Same(a, ((IPresentable)c).Parent);
        Assert.True(b.Task.IsCanceled);
        Assert.False(a.IsDismissed);
        Assert.Equal("A,B,C", Names(_presenter.Presentations));
    }

    [Fact]
    public void Dismiss_all_cancels_every_other_presentation_and_has_no_parent()
    {
        var a = _presenter.Present<A>();
        var b = _presenter.Present<B>();
        // DismissAll outweighs Child here: A is cancelled as well, so C cannot stay below it.
        var c = a.Controller!.Context.Present<C>(PresentOptions.Child | PresentOptions.DismissAll);
        Assert.Null(((IPresentable)c).Parent);
        Assert.True(a.Task.IsCanceled && b.Task.IsCanceled);
        Assert.False(c.IsDismissed);
    }

    [Fact]
    public void A_singleton_present_cancels_the_earlier_presentation_of_its_type()
    {
        var first = _presenter.Present<A>();
        var other = _presenter.Present<B>();
        // The match is by controller type, so the earlier A goes and B stays.
        var second = _presenter.Present<A>(PresentOptions.Singleton);
        Assert.True(first.Task.IsCanceled);
        Assert.False(second.IsDismissed);
        Assert.False(other.IsDismissed);
    }

    [Fact]
    public void A_failing_dismissal_of_the_old_presentation_is_its_own_and_the_singleton_goes_on()
    {
        var first = _presenter.Present<A>();
        // The throwing hook turns the old presentation's end from cancelled into faulted. The
        // error is also reported, but it must not reach the caller of the second Present.
        first.Controller!.OnDismissAction = () => throw new InvalidOperationException("old fails");
        var second = _presenter.Present<A>(PresentOptions.Singleton);

        Assert.True(first.Task.IsFaulted);
        Assert.Equal("old fails", first.Task.Exception!.InnerException!.Message);
        Assert.False(second.IsDismissed);
        Assert.NotNull(second.Controller);
        Assert.Contains(_errors, e => e.Message == "old fails");
    }

    [Fact]
    public void The_top_presentation_is_activated_and_the_previous_one_deactivated()
    {
        var a = _presenter.Present<A>();
        // Activation happens in the frame update, not inside Present.
        _host.Frame();
        Assert.True(a.Controller!.Context.IsActive);
        Assert.Same(a.Controller, _presenter.ActiveController);

        var b = _presenter.Present<B>();
        _host.Frame();
        // The order matters: B is activated before A is deactivated.
        Assert.Equal(["A.present", "A.activate", "B.present", "B.activate", "A.deactivate"], Recorder.Journal.ToArray());
        Assert.Same(b.Controller, _presenter.ActiveController);

        b.Dispose();
        a.Dispose();
        _host.Frame();
        Assert.Null(_presenter.ActiveController);
        Assert.Empty(_presenter.Presentations);
        Assert.Empty(_presenter.Controllers);
    }

    [Fact]
    public void A_failing_activation_is_reported_and_leaves_the_presentation_presented()
    {
        var a = _presenter.Present<A>();
        a.Controller!.OnActivateAction = () => throw new InvalidOperationException("no");
        _host.Frame();
        // The hook threw, so neither the context nor the presenter counts A as active, yet the
        // presentation stays open.
        Assert.False(a.Controller.Context.IsActive);
        Assert.Null(_presenter.ActiveController);
        Assert.Contains(_errors, e => e.Message == "no");
        Assert.False(a.IsDismissed);
    }

    [Fact]
    public void Commands_go_top_down_and_stop_at_an_exclusive_presentation_that_does_not_handle_them()
    {
        var a = _presenter.Present<A>();
        a.Controller!.Handles = "go";
        var b = _presenter.Present<B>();
        // B is on top and is asked first; it declines, so the command moves down to A, which
        // handles it.
        Assert.True(_presenter.InvokeCommand(new CommandEventArgs<string>("go")));
        Assert.Equal(["B.command:go", "A.command:go"], Recorder.Journal.Where(l => l.Contains("command")).ToArray());

        // Cleared so that the check below sees just the entries made with Blocker on top.
        Recorder.Journal.Clear();
        _presenter.Present<Blocker>();
        // A would still handle "go", but Blocker is exclusive and declines, so the search ends
        // there with false.
        Assert.False(_presenter.InvokeCommand(new CommandEventArgs<string>("go")));
        Assert.Equal(["Blocker.command:go"], Recorder.Journal.Where(l => l.Contains("command")).ToArray());
        Assert.False(_presenter.InvokeCommand(null));
        Assert.False(b.IsDismissed);
    }

    [Fact]
    public void A_view_command_reaches_its_controller()
    {
        var a = _presenter.Present<A>();
        ((FakeView)a.View!).Send("tap");
        // A does not handle "tap"; the journal entry alone proves that the view's event arrived.
        Assert.Contains("A.command:tap", Recorder.Journal);
        // The other direction: name and value are packed into one command, which the view records
        // as text.
        a.Controller!.BindCommand("score", 3);
        Assert.Equal(["score(3)"], ((FakeView)a.View!).Bound);
    }

    [Fact]
    public void Dismissing_while_the_view_loads_cancels_and_the_late_view_is_disposed()
    {
        // "A" is the template path taken from the type name. While the load is held, the
        // presentation exists without a controller.
        _factory.Hold.Add("A");
        var a = _presenter.Present<A>();
        Assert.Null(a.Controller);
        a.Dispose();
        // With no controller yet, disposing cancels the task, whereas a fully presented one
        // completes.
        Assert.True(a.Task.IsCanceled);

        // The view arrives after the dismissal; it has to be disposed once and must neither create
        // a controller nor report an error.
        var late = _factory.Release("A");
        _host.Frame();
        Assert.Equal(1, late.DisposeCount);
        Assert.Null(a.Controller);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Timers_fire_in_the_frame_their_elapsed_time_first_reaches_the_timeout()
    {
        var a = _presenter.Present<A>();
        var fired = new List<(int Frame, float Elapsed)>();
        a.Controller!.Context.Schedule(t => fired.Add((Time.FrameCount, t)), 1f);
        a.Controller.Context.Schedule(t => fired.Add((Time.FrameCount, t)), 2f);
        int start = Time.FrameCount;
        // At 0.125 s a frame, seven frames give 0.875 s and nothing is due. The eighth reaches 1 s
        // and the sixteenth 2 s, and the callback receives that elapsed time.
        _host.RunFrames(7);
        Assert.Empty(fired);
        _host.Frame();
        Assert.Equal([(start + 8, 1f)], fired);
        _host.RunFrames(8);
        Assert.Equal([(start + 8, 1f), (start + 16, 2f)], fired);
        Assert.Equal(2f, a.Controller.Context.PresentTime);
    }

    /// <summary>
    /// NaN has its own case because a plain "less than zero" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f, "timeout")]
    [InlineData(float.NaN, "timeout")]
    public void Schedule_rejects_a_negative_timeout_and_a_missing_callback(float timeout, string param)
    {
        var context = _presenter.Present<A>().Controller!.Context;
        Assert.Equal(param, Assert.Throws<ArgumentOutOfRangeException>(() => context.Schedule(_ => { }, timeout)).ParamName);
        // The timeout is valid here, so the missing callback is what gets rejected.
        Assert.Equal("timerCallback", Assert.Throws<ArgumentNullException>(() => context.Schedule(null!, 1)).ParamName);
    }

    [Fact]
    public void A_result_is_awaited_on_the_main_thread()
    {
        var ask = _presenter.Present<AskController, int>();
        // Nullable, to tell "not resumed yet" from "resumed on another thread".
        bool? onMain = null;
        int result = 0;
        async Task Wait()
        {
            result = await ask.Task;
            onMain = MainThread.IsMainThread;
        }
        var waiting = Wait();
        ask.Controller!.Dismiss(42);
        // Dismissing does not run the awaiting code inline; the continuation comes back with the
        // next frame.
        Assert.Null(onMain);
        _host.Frame();
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(42, result);
        Assert.True(onMain);
        Assert.Equal(42, ask.Result);
    }

    [Fact]
    public void Dismiss_without_result_gives_the_default_and_an_error_faults_the_task()
    {
        // Disposed without a result, an int presentation completes with 0 rather than being
        // cancelled.
        var plain = _presenter.Present<AskController, int>();
        plain.Dispose();
        Assert.Equal(0, plain.Result);

        var failed = _presenter.Present<A>();
        failed.Controller!.Context.Dismiss(new TimeoutException("late"));
        Assert.IsType<TimeoutException>(failed.Task.Exception!.InnerException);

        // An OperationCanceledException is treated as a cancellation, while the TimeoutException
        // above faults the task.
        var cancelled = _presenter.Present<B>();
        cancelled.Controller!.Context.Dismiss(new OperationCanceledException());
        Assert.True(cancelled.Task.IsCanceled);
    }

    [Fact]
    public void Completion_events_carry_the_error_and_the_cancelled_flag()
    {
        var events = new List<PresentCompletedEventArgs>();
        // No frame is run in this test, so the events have to be raised during Dismiss itself, in
        // the order of the two calls.
        _presenter.PresentCompleted += (_, e) => events.Add(e);
        var a = _presenter.Present<A>();
        var b = _presenter.Present<B>();
        a.Controller!.Context.Dismiss(new TimeoutException());
        b.Controller!.Context.Dismiss(new OperationCanceledException());
        Assert.IsType<TimeoutException>(events[0].Error);
        Assert.False(events[0].Cancelled);
        Assert.True(events[1].Cancelled);
        Assert.Same(b, events[1].PresentInfo);
    }

    [Fact]
    public void A_missing_view_or_a_failing_controller_ends_the_presentation_with_the_error()
    {
        // A null view faults the presentation's task; Present itself does not throw.
        _factory.ReturnNull = true;
        var none = _presenter.Present<A>();
        Assert.Equal("Failed to present controller A: View is null.", none.Task.Exception!.InnerException!.Message);

        _factory.ReturnNull = false;
        var failing = _presenter.Present<FailingCtor>();
        Assert.IsType<FormatException>(failing.Task.Exception!.InnerException);
        // The null case added nothing to Views, so the single view is the one made for
        // FailingCtor. It must not leak when the constructor throws.
        Assert.Equal(1, _factory.Views.Single().DisposeCount);
    }

    /// <summary>
    /// A wrong type is the caller's mistake, so it is thrown from Present itself rather than put on
    /// a task, and no presentation is left in the list.
    /// </summary>
    [Theory]
    [InlineData(typeof(AbstractController), "Cannot instantiate abstract type AbstractController.")]
    [InlineData(typeof(NotAController), "A view controller is expected to implement IViewController.")]
    public void Invalid_controller_types_are_argument_errors_of_the_caller(Type type, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => _presenter.Present(type)).Message);
        Assert.Equal("controllerType", Assert.Throws<ArgumentNullException>(() => _presenter.Present((Type)null!)).ParamName);
        Assert.Empty(_presenter.Presentations);
    }

    [Fact]
    public void Middleware_runs_in_order_before_the_view_is_made()
    {
        var order = new List<string>();
        // Holds the first middleware open, so the test can see that neither the second one nor the
        // view factory has been reached.
        var gate = new TaskCompletionSource();
        // A second presenter is needed because middleware is set while building. It numbers its
        // own presentations, hence "first:1".
        var presenter = new PresenterBuilder(new Services(), new SceneObject("P2"))
            .UseViewFactory(_factory)
            .UsePresentDelegate(async (_, info) => { order.Add("first:" + info.Id); await gate.Task; })
            .UsePresentDelegate((_, _) => { order.Add("second"); return Task.CompletedTask; })
            .Build();
        var a = presenter.Present<A>();
        Assert.Equal(["first:1"], order);
        Assert.Empty(_factory.Calls);
        gate.SetResult();
        _host.Frame();
        Assert.Equal(["first:1", "second"], order);
        Assert.NotNull(a.Controller);
    }

    [Fact]
    public void Middleware_finishing_on_a_worker_thread_resumes_the_present_on_the_main_thread()
    {
        // The middleware ends on a pool thread, so without a switch back the controller would be
        // made there.
        var presenter = new PresenterBuilder(new Services(), new SceneObject("P2"))
            .UseViewFactory(_factory)
            .UsePresentDelegate(async (_, _) => await Task.Run(() => Thread.Sleep(5)))
            .Build();
        var a = presenter.Present<A>();
        // the worker finishes on its own clock; frames run until its continuation has come back
        Assert.True(SpinWait.SpinUntil(() => { _host.Frame(); return a.Controller != null; }, TimeSpan.FromSeconds(10)));
        Assert.True(MainThread.IsMainThread);
        // Compares the thread noted in OnPresent with this test's thread, which is the one that
        // runs the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, a.Controller!.PresentThread);
    }

    [Fact]
    public void Look_ups_find_controllers_by_type_and_by_argument_text()
    {
        var args = PresentArgs.FromDeeplink("app://a?id=3");
        var a = _presenter.Present<A>(args);
        _presenter.Present<B>();
        Assert.True(_presenter.TryGetController<A>(out var found));
        Assert.Same(a.Controller, found);
        Assert.True(_presenter.TryGetController<A>(PresentArgs.FromDeeplink("?id=3"), out _));
        Assert.False(_presenter.TryGetController<A>(PresentArgs.FromDeeplink("?id=4"), out _));
        Assert.False(_presenter.TryGetController<C>(out _));
        // A base type counts too: no plain Recorder was presented, but A and B derive from it.
        Assert.True(_presenter.Controllers.Contains(typeof(Recorder)));
        // Peeking gives the topmost controller, here B, which was presented last.
        Assert.True(_presenter.Controllers.TryPeek(out var top));
        Assert.IsType<B>(top);
        Assert.True(_presenter.TryGetInfo(a.Controller!, out var info));
        Assert.Same(a, info);
    }

    [Fact]
    public void A_disposed_presenter_cancels_everything_refuses_presents_and_stays_silent()
    {
        var events = 0;
        _presenter.PresentCompleted += (_, _) => events++;
        var a = _presenter.Present<A>();
        var b = a.Controller!.Context.Present<B>(PresentOptions.Child);
        // Disposing the presenter cancels parent and child alike but raises no PresentCompleted,
        // unlike a dismissal on a live presenter.
        _presenter.Dispose();
        Assert.True(a.Task.IsCanceled && b.Task.IsCanceled);
        Assert.Equal(0, events);
        var e = Assert.Throws<ObjectDisposedException>(() => _presenter.Present<C>());
        Assert.Equal(typeof(PresenterType).FullName, e.ObjectName);
    }

    [Fact]
    public void A_routine_waiting_on_a_presentation_resumes_after_its_dismissal()
    {
        var a = _presenter.Present<A>();
        bool resumed = false;
        // Yields the presentation itself, so the routine stays suspended until that presentation
        // is over.
        System.Collections.IEnumerator Wait()
        {
            yield return a;
            resumed = true;
        }
        new SceneObject("Waiter").AddComponent<Probe>().StartRoutine(Wait());
        // Three frames show that the routine is really waiting and not just late; after the
        // dismissal it has two frames to resume.
        _host.RunFrames(3);
        Assert.False(resumed);
        a.Dispose();
        _host.RunFrames(2);
        Assert.True(resumed);
    }

    /// <summary>
    /// Exists because a routine has to be started on a component.
    /// </summary>
    private sealed class Probe : Component { }
}
