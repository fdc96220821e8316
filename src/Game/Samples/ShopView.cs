/*
 * Holds the shop card's widgets and links them to ShopController. BuildTemplate assembles the card
 * and assigns the fields, and the controller fills heading and details through Show. The close
 * button sends ShopCommand.Close, on which the controller dismisses the shop, while the
 * confirmation's outcome arrives in OnBindData as ShopCommand.Answer.
 */
using Engine;
using Engine.UI;
using Mvc;

namespace Game.Samples;

/// <summary>The shop card: what the deep link asked for and what the confirmation answered.</summary>
public sealed class ShopView : View
{
    public Label? title;
    public Label? details;
    public Label? answer;
    public Button? close;

    public override void OnCreatedView()
    {
        base.OnCreatedView();
        close?.OnClick.AddListener(() => NotifyCommand(ShopCommand.Close));
    }

    public void Show(string heading, string lines)
    {
        if (title) title!.Text = heading;
        if (details) details!.Text = lines;
    }

    public override void OnBindData(CommandEventArgs command)
    {
        // Only Answer with a string argument changes the label; anything else leaves the waiting
        // text in place.
        if (command.TryGetCmdArgs<ShopCommand, string>(out var cmd, out var text) && cmd == ShopCommand.Answer && answer)
        {
            answer!.Text = text;
            answer.Color = SampleUi.Good;
        }
    }

    /// <summary>The shop template: a tall card in the middle of the screen.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = new SceneObject("Shop");
        LayoutRect.Of(root).SetStretch();
        var view = root.AddComponent<ShopView>();
        var card = SampleUi.Card("Card", root.Transform, new System.Numerics.Vector2(880, 1060), new System.Numerics.Vector2(0, -120)).Transform;
        SampleUi.Line("Badge", card, "modal · from a deep link", 34, SampleUi.Muted, 56, 50);
        view.title = SampleUi.Line("Title", card, "Shop", 76, SampleUi.Ink, 120, 100);
        view.details = SampleUi.Line("Details", card, "", 42, SampleUi.Ink, 250, 300);
        view.details.Alignment = TextAnchor.UpperCenter;
        // Starts at 600, below the details, which end at 250 + 300 = 550; the 120 high button, 60
        // above the bottom of the 1060 card, begins at 880.
        view.answer = SampleUi.Line("Answer", card, "waiting for the confirmation…", 40, SampleUi.Muted, 600, 120);
        view.close = SampleUi.Button("Close", card, "Close", SampleUi.Calm, 0, 60);
        return root;
    }
}
