/*
 * Fills the engine's tables of layers, scenes and templates, pairing names with the methods that
 * build them. Program.Configure calls it before the host is made, and Program.Run then checks the
 * --scene name against the scenes registered by that time.
 */
using Engine;

namespace Game;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameSetup
{
    public static void Register()
    {
        Layers.Define(8, "Ball");
        Layers.Define(9, "Goal");
        // Build is handed over as a delegate and not called here, so registering a scene does not
        // need the engine to be running.
        SceneManager.Register(Scenes.Intro.IntroScene.Name, Scenes.Intro.IntroScene.Build); // first at launch
        SceneManager.Register(Scenes.PlaceholderScene.Name, Scenes.PlaceholderScene.Build);
        SceneManager.Register(Scenes.DemoScene.Name, Scenes.DemoScene.Build);
        SceneManager.Register(Scenes.Presenter.PresenterScene.Name, Scenes.Presenter.PresenterScene.Build);
        Resources.RegisterTemplate(Templates.SoundManagerTemplate.TemplatePath, Templates.SoundManagerTemplate.Build);
        SceneManager.Register(Scenes.AdsScene.Name, Scenes.AdsScene.Build);
        Resources.RegisterTemplate(AdsController.TemplateName, AdsController.BuildTemplate);
        SceneManager.Register(Scenes.Ui.UiSampleScene.Name, Scenes.Ui.UiSampleScene.Build);
        Engine.UI.Label.DefaultFont = "Assets/Fonts/Comfortaa-Bold.ttf";
        Scenes.Ui.PopupTemplates.Register();
        Scenes.Gameplay.GameplayScene.Register();
        SceneManager.Register(Scenes.Scroller.ScrollerScene.Name, Scenes.Scroller.ScrollerScene.Build);
        ShellTemplates.Register();
    }
}
