/*
 * Runs a yes/no question whose result is a bool. It ends in Dismiss by either of two ways: a
 * button command from the view or the timer set in OnPresent.
 */
using Mvc;

namespace Game.Samples;

/// <summary>Asks to confirm the purchase; says yes by itself when nobody answers in time.</summary>
[ViewController(TemplatePath = ConfirmController.TemplatePath, RenderOrder = 20)]
public sealed class ConfirmController : ViewController<ConfirmView, bool>
{
    public const string TemplatePath = "Samples/Confirm";
    public const float AutoYesSeconds = 6f;

    private readonly PresentArgs _args;

    public ConfirmController(IPresentContext<bool> context, PresentArgs args) : base(context) => _args = args;

    protected override void OnPresent()
    {
        View?.Ask("Buy " + ShopController.Value(_args, "item") + " for " + ShopController.Value(_args, "price") + "?");
        View?.ShowRemaining(AutoYesSeconds);
        // This timer gives the automatic yes; OnUpdate only redraws the countdown, so 2.5 s after
        // presenting it shows 3.5.
        Context.Schedule(_ => Dismiss(true), AutoYesSeconds);
    }

    protected override void OnUpdate(float frameTime) => View?.ShowRemaining(AutoYesSeconds - Context.PresentTime);

    protected override bool OnCommand(CommandEventArgs command)
    {
        // Only bool commands are answers; false reports any other command as not handled.
        if (!command.TryGetCommand<bool>(out var yes)) return false;
        Dismiss(yes);
        return true;
    }
}
