/*
 * Ties scene and template names to the methods that build them. Register hands over the Build
 * methods uncalled, so the engine decides when to run them. The gameplay scene, the popups and the
 * shell templates are registered through Register methods of their own.
 */
using Engine;
using Game.Builders;
using Game.Services;

namespace Game;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameSetup
{
    public static void Register()
    {
        Layers.Define(8, "Ball");
        Layers.Define(9, "Goal");
        SceneManager.Register(IntroScene.Name, IntroScene.Build); // first at launch
        SceneManager.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(PresenterScene.Name, PresenterScene.Build);
        Resources.RegisterTemplate(SoundManagerTemplate.TemplatePath, SoundManagerTemplate.Build);
        SceneManager.Register(AdsScene.Name, AdsScene.Build);
        Resources.RegisterTemplate(AdsController.TemplateName, AdsController.BuildTemplate);
        SceneManager.Register(UiSampleScene.Name, UiSampleScene.Build);
        // Static, so this one assignment holds for the whole program and not for a single scene.
        Engine.UI.Label.DefaultFont = "Assets/Fonts/Comfortaa-Bold.ttf";
        PopupTemplates.Register();
        GameplayScene.Register();
        SceneManager.Register(ScrollerScene.Name, ScrollerScene.Build);
        ShellTemplates.Register();
    }
}
