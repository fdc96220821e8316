/*
 * Drives the dialog module and the back handler through a running headless host and checks which
 * popup is on screen and what the caller's callback receives. Each test builds a
 * PresentationFixture, hands a dialog to ModuleHandler.Dialog and runs two frames, because the
 * fixture's project descriptor creates the popup from the main-thread queue and not inside the
 * call. Taps and Escape presses are scripted for the next frame and then run a few frames, so
 * state can be asserted right after them. Popups are looked up by view type, so a result depends
 * on which types are alive at that moment.
 */
using Engine;
using Engine.UI;

namespace Tarnel.Tests.Presentation;

/// <summary>
/// The tests work on static state such as ModuleHandler, BackHandler.Instance and Application, so
/// they share a collection, which keeps xUnit from running them in parallel with other classes in
/// it.
/// </summary>
[Collection("Engine")]
public sealed class DialogTests
{
    /// <summary>
    /// Turns a missing popup into a failure that names the view type, where a plain Find would end
    /// in a null reference further on.
    /// </summary>
    private static T Shown<T>() where T : class => PresentationFixture.Find<T>() ?? throw new Xunit.Sdk.XunitException(typeof(T).Name + " is not shown");

    [Fact]
    public void Three_queued_dialogs_of_mixed_kinds_appear_in_order()
    {
        using var f = new PresentationFixture();
        var ends = new List<string>();
        var dialog = ModuleHandler.Dialog;
        dialog.ShowDialog(new DialogConfirm("one", "", null) { IsInQueue = true, OnDestroy = () => ends.Add("one") });
        dialog.ShowDialog(new DialogMessage("two", "", null) { IsInQueue = true });
        dialog.ShowDialog(new DialogInput("three", "", "", null) { IsInQueue = true });
        f.Run(2);
        Assert.Equal("one", Shown<PopupConfirmView>().lblTitle!.Text);
        // Two frames have passed, yet the second dialog must still be waiting: the queue shows its
        // head alone.
        Assert.Null(PresentationFixture.Find<PopupMessageView>());
        // Tap runs four frames, which covers both the closing of this popup and the appearance of
        // the next one.
        f.Tap(Shown<PopupConfirmView>().btnNo!);
        Assert.Equal(new[] { "one" }, ends); // the caller's end-of-life callback still runs
        Assert.Equal("two", Shown<PopupMessageView>().lblTitle!.Text);
        f.Tap(Shown<PopupMessageView>().btnClose!);
        Assert.Equal("three", Shown<PopupInputView>().lblTitle!.Text);
        Assert.Null(PresentationFixture.Find<PopupMessageView>());
        // With no dialog outside the queue, the current dialog is the head of listDialog.
        Assert.Same(dialog.listDialog[0], dialog.CurrentDialog);
    }

    [Fact]
    public void Two_queued_messages_get_a_popup_each()
    {
        using var f = new PresentationFixture();
        ModuleHandler.Dialog.ShowDialog(new DialogMessage("a", "", null) { IsInQueue = true });
        ModuleHandler.Dialog.ShowDialog(new DialogMessage("b", "", null) { IsInQueue = true });
        f.Run(2);
        var first = Shown<PopupMessageView>();
        f.Tap(first.btnClose!);
        var second = Shown<PopupMessageView>();
        // The second message must get a popup of its own; reusing the closing one would mix the
        // state of two dialogs.
        Assert.NotSame(first, second);
        Assert.Equal("b", second.lblTitle!.Text);
        Assert.Equal("b", ((DialogMessage)second.dialog!).Title);
    }

    [Fact]
    public void A_dialog_outside_the_queue_shows_at_once_and_leaves_back_handling_when_closed()
    {
        using var f = new PresentationFixture();
        var dialog = ModuleHandler.Dialog;
        dialog.ShowDialog(new DialogConfirm("queued", "", null) { IsInQueue = true });
        var now = new DialogMessage("now", "", null) { OnBack = () => { } };
        // IsInQueue is not set, so this dialog does not wait behind the queued confirm.
        dialog.ShowDialog(now);
        f.Run(2);
        // Both popups are alive at once; the one outside the queue counts as current.
        Assert.NotNull(PresentationFixture.Find<PopupConfirmView>());
        Assert.Equal("now", Shown<PopupMessageView>().lblTitle!.Text);
        Assert.Same(now, dialog.CurrentDialog);
        f.Tap(Shown<PopupMessageView>().btnClose!);
        // Once otherDialog is cleared, CurrentDialog falls back to the dialog that is still in the
        // queue.
        Assert.Null(dialog.otherDialog);
        Assert.Equal("queued", ((IDialogData)dialog.CurrentDialog!).Title);
    }

    /// <summary>
    /// With MinLength 3, the tap on "ab" (2 characters) leaves the popup open and the callback
    /// uncalled, while "abc" (3) closes it and delivers the text. The limit itself is therefore
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    public void An_input_dialog_needs_its_minimum_length(string text, bool closes)
    {
        using var f = new PresentationFixture();
        var results = new List<object?>();
        ModuleHandler.Dialog.ShowDialog(new DialogInput("Name", "", "", results.Add) { MinLength = 3 });
        f.Run(2);
        var popup = Shown<PopupInputView>();
        // The text is queued for the next frame without a tap on the field first, so the popup has
        // to take typing as soon as it is shown.
        f.Host.Script.At(Time.FrameCount + 1, () => Input.QueueText(text));
        f.Run(2);
        Assert.Equal(text, ((DialogInput)popup.dialog!).Input.Value);
        f.Tap(popup.btnConfim!);
        Assert.Equal(closes, !popup.IsAlive);
        // An accepted input gives exactly one call, unlike a confirm, which adds a null call when
        // it closes.
        Assert.Equal(closes ? new object?[] { text } : Array.Empty<object?>(), results);
    }

    [Fact]
    public void A_confirm_answers_with_the_choice_then_without_value_and_hides_close_when_required()
    {
        using var f = new PresentationFixture();
        var results = new List<object?>();
        ModuleHandler.Dialog.ShowDialog(new DialogConfirm("Sure?", "text", results.Add) { IsRequired = true });
        f.Run(2);
        var popup = Shown<PopupConfirmView>();
        // IsRequired takes away the close button by deactivating its object; the view's reference
        // to it stays set.
        Assert.False(popup.btnClose!.SceneObject.ActiveSelf);
        Assert.Equal("Yes", popup.btnYes!.lblCaption!.Text);
        Assert.Equal("No", popup.btnNo!.lblCaption!.Text);
        f.Tap(popup.btnYes);
        // The callback runs twice: with true for the choice, then with null as the popup closes. A
        // caller has to tolerate that second call.
        Assert.Equal(new object?[] { true, null }, results);
    }

    [Fact]
    public void A_message_keeps_the_template_title_when_it_has_none()
    {
        using var f = new PresentationFixture();
        ModuleHandler.Dialog.ShowMessageDialog("hello", null);
        f.Run(2);
        var popup = Shown<PopupMessageView>();
        // No title was given, so the text that the fixture's template put in the label must be
        // left alone.
        Assert.Equal("Template title", popup.lblTitle!.Text);
        Assert.Equal("hello", popup.lblContent!.Text);
        Assert.Equal("Close", popup.btnClose!.lblCaption!.Text);
    }

    [Fact]
    public void Back_with_nothing_registered_asks_to_exit_and_quits_only_on_yes()
    {
        using var f = new PresentationFixture();
        // No Backable is subscribed in this test, so the handler is loaded explicitly before
        // Escape is pressed.
        BackHandler.Instance.Load();
        f.Escape();
        var popup = Shown<PopupConfirmView>();
        Assert.Equal("Confirm", popup.lblTitle!.Text);
        Assert.Equal("Are you sure you want to exit the application?", popup.lblContent!.Text);
        f.Tap(popup.btnNo!);
        Assert.False(Application.QuitRequested);
        f.Escape();
        // The close button counts as a refusal just like No. Each round needs a new Escape,
        // because the previous popup is gone.
        f.Tap(Shown<PopupConfirmView>().btnClose!);
        Assert.False(Application.QuitRequested);
        f.Escape();
        f.Tap(Shown<PopupConfirmView>().btnYes!);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Back_runs_the_latest_backable_first_then_the_earlier_then_asks_to_exit()
    {
        using var f = new PresentationFixture();
        var calls = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Backable.Subscribe(a, () => calls.Add("a"), true);
        // This callback throws on purpose: neither the listener added to the same Backable below
        // nor the later Escape that reaches "a" may suffer from it.
        Backable.Subscribe(b, () => throw new InvalidOperationException("swallowed"), true);
        b.GetComponent<Backable>()!.OnBackPress.AddListener(() => calls.Add("b"));
        f.Escape();
        f.Escape();
        // Each Escape uses up one registration, the latest first: "b" on the first press, "a" on
        // the second. The third press finds none left and brings up the exit question.
        Assert.Equal(new[] { "b", "a" }, calls);
        Assert.Null(PresentationFixture.Find<PopupConfirmView>());
        f.Escape();
        Assert.NotNull(PresentationFixture.Find<PopupConfirmView>());
    }

    [Fact]
    public void An_auto_backable_listens_again_after_it_is_enabled_again()
    {
        using var f = new PresentationFixture();
        int calls = 0;
        var o = new SceneObject("panel");
        Backable.Subscribe(o, () => calls++, true);
        f.Escape();
        // Running the callback also removes the registration, so a second Escape at this point
        // would not reach it.
        Assert.Empty(BackHandler.Instance.queueBack);
        // Switching the object off and on registers it again, which is why the next Escape takes
        // calls from 1 to 2.
        o.SetActive(false);
        o.SetActive(true);
        f.Escape();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_popup_closes_on_back_and_a_blocked_handler_does_nothing()
    {
        using var f = new PresentationFixture();
        var results = new List<object?>();
        ModuleHandler.Dialog.ShowConfirmDialog("t", "c", results.Add);
        f.Run(2);
        BackHandler.Instance.BlockBackBehavior(true);
        f.Escape();
        // While blocked, Escape neither closes the popup nor is remembered for later.
        Assert.NotNull(PresentationFixture.Find<PopupConfirmView>());
        BackHandler.Instance.BlockBackBehavior(false);
        f.Escape();
        Assert.Null(PresentationFixture.Find<PopupConfirmView>());
        // Leaving by back gives no answer, so the callback gets the closing null alone. The
        // blocked press added nothing.
        Assert.Equal(new object?[] { null }, results);
    }

    [Fact]
    public void On_ios_no_back_handling_is_installed()
    {
        using var f = new PresentationFixture();
        // The platform has to be changed before Subscribe, which is the call expected to register
        // nothing here.
        Application.Platform = RuntimePlatform.IPhonePlayer;
        Backable.Subscribe(new SceneObject("x"), () => { }, true);
        Assert.Empty(BackHandler.Instance.queueBack);
        f.Escape();
        // Even the exit question stays away, although nothing is registered.
        Assert.Null(PresentationFixture.Find<PopupConfirmView>());
    }
}
