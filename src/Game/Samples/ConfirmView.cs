/*
 * Shows the question and countdown it is handed and reports a click as a bool command: true for
 * yes, false for no. It decides nothing itself; ConfirmController supplies the texts, runs the
 * timer and turns the command into the result. BuildTemplate creates the object tree and fills the
 * four fields that the other methods use.
 */
using Engine;
using Engine.UI;
using Mvc;

namespace Game.Samples;

/// <summary>The confirmation card: a question, a countdown and yes / no.</summary>
public sealed class ConfirmView : View
{
    public Label? question;
    public Label? countdown;
    public Button? yes;
    public Button? no;

    public override void OnCreatedView()
    {
        base.OnCreatedView();
        // The click handlers are attached here, not in BuildTemplate, so each created view
        // notifies through itself.
        yes?.OnClick.AddListener(() => NotifyCommand(true));
        no?.OnClick.AddListener(() => NotifyCommand(false));
    }

    public void Ask(string text)
    {
        if (question) question!.Text = text;
    }

    public void ShowRemaining(float seconds)
    {
        // Clamped at zero, so a frame that runs past the deadline shows "yes in 0.0 s" and no
        // negative time.
        if (countdown)
            countdown!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "yes in {0:0.0} s", MathF.Max(0, seconds));
    }

    /// <summary>The confirmation template: a card over the lower half of the shop.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = new SceneObject("Confirm");
        LayoutRect.Of(root).SetStretch();
        var view = root.AddComponent<ConfirmView>();
        var card = SampleUi.Card("Card", root.Transform, new System.Numerics.Vector2(780, 470), new System.Numerics.Vector2(0, 240));
        card.OutlineColor = SampleUi.Accent;
        card.OutlineWidth = 6;
        var t = card.Transform;
        SampleUi.Line("Badge", t, "child of the shop", 32, SampleUi.Muted, 36, 46);
        // Starts empty; Ask fills it when the controller presents.
        view.question = SampleUi.Line("Question", t, "", 50, SampleUi.Ink, 90, 80);
        view.countdown = SampleUi.Line("Countdown", t, "", 38, SampleUi.Accent, 172, 56);
        view.yes = SampleUi.Button("Yes", t, "Yes", SampleUi.Good, -170, 50);
        view.no = SampleUi.Button("No", t, "No", SampleUi.Muted, 170, 50);
        return root;
    }
}
