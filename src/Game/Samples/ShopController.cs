using Engine;
using Mvc;
using Tarnel;

namespace Game.Samples;

/// <summary>
/// Shows what its arguments ask for, presents a confirmation as its child and, once that answered, ends with what
/// was decided.
/// </summary>
[ViewController(TemplatePath = ShopController.TemplatePath, PresentOptions = PresentOptions.Modal, RenderOrder = 10)]
public sealed class ShopController : ViewController<ShopView, string>
{
    public const string TemplatePath = "Samples/Shop";

    /// <summary>Seconds the shop stays after the answer, so it can be read.</summary>
    public const float LingerSeconds = 1.5f;

    private readonly PresentArgs _args;

    public ShopController(IPresentContext<string> context, PresentArgs args) : base(context) => _args = args;

    internal static string Value(PresentArgs args, string key) =>
        args.Query.TryGetValue(key, out var v) ? v.TrimStart('=') : "?";

    protected override void OnPresent()
    {
        var lines = new List<string>();
        foreach (var (key, value) in _args.Query) lines.Add(key + value);
        if (_args.Fragment.Length > 0) lines.Add(_args.Fragment);
        View?.Show("Shop #" + Context.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Join("\n", lines));
        var confirm = Context.Present<ConfirmController, bool>(_args, PresentOptions.Child);
        _ = WaitForAnswer(confirm);
    }

    protected override bool OnCommand(CommandEventArgs command)
    {
        if (!command.TryGetCommand<ShopCommand>(out var cmd) || cmd != ShopCommand.Close) return false;
        Dismiss("closed");
        return true;
    }

    private async Task WaitForAnswer(IPresentResultOf<ConfirmController, bool> confirm)
    {
        try
        {
            bool yes = await confirm.Task;
            // the await resumed on the engine's main thread, inside a frame
            var where = MainThread.IsMainThread ? "main thread" : "another thread";
            var item = Value(_args, "item");
            BindCommand(ShopCommand.Answer, "confirm #" + confirm.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " said " + (yes ? "yes" : "no") + " (on the " + where + ")");
            Context.Schedule(_ => Dismiss(yes ? "bought " + item : "kept the coins"), LingerSeconds);
        }
        catch (OperationCanceledException)
        {
            // the shop went first and took its child with it
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
