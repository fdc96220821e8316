/*
 * Fills one canvas with fixed areas: a title, a row of four buttons, a status line, a card with a
 * scrolling list and an input field at the bottom. The buttons open dialogs through
 * ModuleHandler.Dialog, and the dialogs' callbacks write to the status label, which they capture
 * from Build. AddButton and AddRow make the repeated elements.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Builders;

/// <summary>The UI canvas sample: buttons that open dialogs (one at once, three queued), a scroll view of 50 rows and an input field.</summary>
public static class UiSampleScene
{
    public const string Name = "ui";

    public static readonly Color Blue = new(0.22f, 0.56f, 0.98f);
    public static readonly Color Orange = new(1f, 0.55f, 0.15f);
    public static readonly Color Green = new(0.27f, 0.78f, 0.42f);
    public static readonly Color Pink = new(0.96f, 0.36f, 0.55f);
    public static readonly Color Ink = new(0.22f, 0.25f, 0.36f);

    public static void Build(Scene scene)
    {
        SceneKit.MainCamera(new Vector3(0, 1.6f, 8.5f), new Vector3(0, 2.6f, 0));
        SceneKit.Sky();
        var canvas = UiFactory.Canvas();
        var root = canvas.Transform;

        var title = UiFactory.Label("Title", root, "UI Sample", 88, Color.White, new Vector2(1000, 120));
        // The areas are stacked by hand from the top: title 90 to 210, buttons 250 to 380, status
        // 395 to 465, card 480 to 1700. If one grows, those below must be moved.
        title.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1000, 120));
        title.ShadowColor = new Color(0.1f, 0.2f, 0.45f, 0.35f);
        title.ShadowOffset = new Vector2(0, 5);

        var row = UiFactory.Element("Buttons", root, new Vector2(980, 130));
        row.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(980, 130));
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        // Four buttons of 230 and three gaps of 20 make exactly the row's 980, so a fifth button
        // needs narrower ones.
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var status = UiFactory.Label("Status", root, "Tap a button", 40, Color.White, new Vector2(980, 70));
        status.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 395), new Vector2(980, 70));
        status.ShadowColor = new Color(0.1f, 0.2f, 0.45f, 0.35f);
        // A null result leaves the status text as it was. The invariant culture keeps the text the
        // same on every system language.
        void Report(string what, object? value)
        {
            if (value != null) status.Text = what + ": " + Convert.ToString(value, CultureInfo.InvariantCulture);
        }
        AddButton(row.Transform, "Message", Blue, () =>
            ModuleHandler.Dialog.ShowMessageDialog("Buttons, a scroll view and popups, all on the engine's canvas.", _ => status.Text = "Message closed"));
        AddButton(row.Transform, "Confirm", Orange, () =>
            ModuleHandler.Dialog.ShowConfirmDialog("Play again?", "Start level 1 from the beginning.", v => Report("Confirm", v)));
        AddButton(row.Transform, "Input", Green, () =>
        {
            var d = new DialogInput("Your name", "At least 3 letters", "", v => Report("Name", v)) { MinLength = 3 };
            ModuleHandler.Dialog.ShowDialog(d);
        });
        AddButton(row.Transform, "Queue 3", Pink, () =>
        {
            // The three calls run straight after one another, so each dialog is marked as queued
            // to wait its turn. The first has no callback, so closing it leaves the status line
            // unchanged.
            ModuleHandler.Dialog.ShowDialog(new DialogMessage("First", "Dialog 1 of 3: a message.", null) { IsInQueue = true });
            ModuleHandler.Dialog.ShowDialog(new DialogConfirm("Second", "Dialog 2 of 3: a question.", v => Report("Second", v)) { IsInQueue = true });
            ModuleHandler.Dialog.ShowDialog(new DialogInput("Third", "Dialog 3 of 3: type anything", "hoops", v => Report("Third", v)) { IsInQueue = true });
        });

        var card = UiFactory.Panel("Card", root, new Vector2(980, 1220), new Color(1, 1, 1, 0.9f), 44);
        card.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(980, 1220));
        card.ShadowColor = new Color(0.1f, 0.2f, 0.45f, 0.18f);
        card.ShadowOffset = new Vector2(0, 12);
        var view = UiFactory.ScrollView("Levels", card.Transform, Vector2.Zero, spacing: 16);
        view.LayoutRect.SetStretch();
        // Relative to the stretched parent: 48 less each way, which makes the view 932 by 1172
        // inside the card.
        view.LayoutRect.SizeDelta = new Vector2(-48, -48);
        var column = view.Content!.SceneObject.GetComponent<VerticalLayout>()!;
        column.Padding = new RectOffset(8, 24, 8, 8);
        for (int i = 1; i <= 50; i++) AddRow(view.Content.Transform, i);

        var field = UiFactory.InputField("Name", root, new Vector2(980, 110), "Type your name");
        // Anchored to the bottom edge, unlike the areas above, so its distance from the card
        // depends on the canvas height.
        field.LayoutRect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(980, 110));
    }

    /// <summary>
    /// The caption serves as both the object's name and the visible text.
    /// </summary>
    private static void AddButton(Transform parent, string caption, Color color, Action onClick)
    {
        var b = UiFactory.Button(caption, parent, caption, new Vector2(230, 120), color, 40);
        b.OnClick.AddListener(onClick);
    }

    private static void AddRow(Transform parent, int level)
    {
        var row = UiFactory.Panel("Row" + level, parent, new Vector2(0, 120), level % 2 == 0 ? new Color(0.93f, 0.96f, 1f) : new Color(1f, 0.96f, 0.9f), 28);
        var label = UiFactory.Label("Level", row.Transform, "Level " + level.ToString(CultureInfo.InvariantCulture), 44, Ink, Vector2.Zero);
        // The anchors span the left half of the row at full height, and the zero size adds nothing
        // to that. The 36 shifts the whole rectangle to the right rather than narrowing it.
        label.LayoutRect.Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(36, 0), Vector2.Zero);
        label.Alignment = TextAnchor.MiddleLeft;
        var track = UiFactory.Panel("Track", row.Transform, new Vector2(300, 28), new Color(0, 0, 0, 0.08f), 14);
        track.LayoutRect.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(300, 28));
        // Levels divisible by three get a green bar and the others an orange one. The fill covers
        // the whole track, and FillAmount decides how much of it shows.
        var fill = UiFactory.Panel("Fill", track.Transform, Vector2.Zero, level % 3 == 0 ? Green : Orange, 14);
        fill.LayoutRect.SetStretch();
        fill.Type = ImageType.Filled;
        // Spreads the bars without random numbers, so they are the same on each run: level 1 gives
        // 0.37, level 3 gives 111 % 100 = 11, so 0.11, and level 50 gives 0.5. No level from 1 to
        // 50 gives zero. The float divisor matters, as whole-number division would make them all
        // 0.
        fill.FillAmount = (level * 37 % 100) / 100f;
    }
}
