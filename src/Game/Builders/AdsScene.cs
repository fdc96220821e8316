using System.Numerics;
using Engine;
using Game.Samples;

namespace Game.Builders;

/// <summary>
/// A sample of the ad stand-ins: the banner as soon as the network has set it up, and one interstitial as soon as one has loaded
/// (the return-to-menu path of the ad policy). The ball stops while the interstitial covers the window.
/// </summary>
public static class AdsScene
{
    public const string Name = "ads";

    public static void Build(Scene scene)
    {
        SceneKit.MainCamera(new Vector3(0, 1.6f, 8.5f), new Vector3(0, 2.6f, 0));
        SceneKit.SunLight();
        SceneKit.Sky();
        SceneKit.Hoop("Hoop", new Vector3(0, 3.1f, -0.4f), 0.55f, physics: false);
        var ball = SceneKit.Ball("Ball", 0.42f, new Vector3(0, 0.6f, 1.6f), physics: false);
        ball.AddComponent<Bounce>();
        SceneKit.Text("Title", "Ads sample", new Vector3(0, 5.3f, -0.6f), 0.62f, Color.White);
        new SceneObject("AdsDirector").AddComponent<AdsDirector>();
    }
}
