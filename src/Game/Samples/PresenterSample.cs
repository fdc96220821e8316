/*
 * Runs a demo loop around one deep link. Start schedules Open, which presents the shop and hands
 * it to WaitFor, and WaitFor schedules Open again once the result is in. One shop is awaited at a
 * time, and the loop stops when the router returns nothing or this component is gone.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Mvc;
using Tarnel;

namespace Game.Samples;

/// <summary>
/// Opens the sample deep link on the application's presenter, waits for the shop's result and writes every step
/// on the screen; opens it again a moment after each result.
/// </summary>
public sealed class PresenterSample : TarnelComponent
{
    public const string Link = "tarnel://shop?item=ball?price=120#gold";
    public const float FirstOpenSeconds = 0.3f;
    public const float ReopenSeconds = 1.5f;

    public Label? status;

    [NonSerialized] private readonly List<string> _lines = new();
    [NonSerialized] private DeeplinkRouter _router = new DeeplinkRouter().Register<ShopController>();
    [NonSerialized] private int _runs;

    protected override void Start()
    {
        Write("deep link " + Link);
        this.ActionWaitTime(FirstOpenSeconds, Open);
    }

    private void Open()
    {
        if (!this) return;
        var shop = _router.Open(ModuleHandler.Presenter, Link);
        if (shop == null) return;
        _runs++;
        Write("presented " + shop.DeeplinkId + " #" + shop.Id.ToString(CultureInfo.InvariantCulture) + " (modal) with its confirm as a child");
        _ = WaitFor((IPresentResult<string>)shop);
    }

    private async Task WaitFor(IPresentResult<string> shop)
    {
        string text;
        // A result, a cancellation and a failure all end as text, so the loop carries on after
        // each; closing the shop by its button, for example, gives "→ closed".
        try { text = "→ " + await shop.Task; }
        catch (OperationCanceledException) { text = "→ cancelled"; }
        catch (Exception e) { text = "→ failed: " + e.Message; }
        if (!this) return;
        Write("shop #" + shop.Id.ToString(CultureInfo.InvariantCulture) + " " + text);
        this.ActionWaitTime(ReopenSeconds, Open);
    }

    private void Write(string line)
    {
        // Each round adds two lines, so six hold about three rounds, the oldest dropping first.
        _lines.Add(line);
        while (_lines.Count > 6) _lines.RemoveAt(0);
        if (status) status!.Text = string.Join("\n", _lines);
    }
}
