/*
 * Lays out a 3D backdrop and a canvas with a header card and a results card, then hands the
 * results label to a PresenterSample component. The default font and the two view templates are
 * put in place before any label is made. Build opens no view itself; the empty status label is
 * what it gives the component to work with.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Samples;
using Mvc;

namespace Game.Builders;

/// <summary>
/// The presenter sample: a deep link opens a modal shop whose controller presents a confirmation as its child;
/// their results are awaited and written on the screen.
/// </summary>
public static class PresenterScene
{
    public const string Name = "presenter";

    public static void Build(Scene scene)
    {
        Label.DefaultFont ??= "Assets/Fonts/Comfortaa-Bold.ttf";
        // Registers a template only if Load finds nothing at its path, so building the scene again
        // keeps the one already there.
        if (Resources.Load(ShopController.TemplatePath) == null) Resources.RegisterTemplate(ShopController.TemplatePath, ShopView.BuildTemplate);
        if (Resources.Load(ConfirmController.TemplatePath) == null) Resources.RegisterTemplate(ConfirmController.TemplatePath, ConfirmView.BuildTemplate);

        SceneKit.MainCamera(new Vector3(0, 1.6f, 8.5f), new Vector3(0, 2.6f, 0));
        SceneKit.SunLight();
        SceneKit.Sky();
        SceneKit.Hoop("Hoop", new Vector3(0, 3.1f, -0.4f), 0.55f, physics: false);

        var canvas = UiFactory.Canvas("Screen");
        var header = SampleUi.Card("Header", canvas.Transform, new Vector2(960, 190), new Vector2(0, -760)).Transform;
        SampleUi.Line("Title", header, "Presenter", 70, SampleUi.Accent, 30, 90);
        SampleUi.Line("Subtitle", header, "views and controllers from a deep link", 36, SampleUi.Muted, 122, 50);

        var log = SampleUi.Card("Results", canvas.Transform, new Vector2(960, 420), new Vector2(0, 700)).Transform;
        SampleUi.Line("Heading", log, "what happened", 34, SampleUi.Muted, 28, 46);
        var status = SampleUi.Line("Status", log, "", 34, SampleUi.Ink, 84, 320, -70);
        status.Alignment = TextAnchor.UpperLeft;

        var sample = new SceneObject("Presenter Sample").AddComponent<PresenterSample>();
        sample.status = status;
    }
}
