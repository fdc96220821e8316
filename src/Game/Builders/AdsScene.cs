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
        SceneKit.HoopStage("Ads sample");
        new SceneObject("AdsDirector").AddComponent<AdsDirector>();
    }
}
