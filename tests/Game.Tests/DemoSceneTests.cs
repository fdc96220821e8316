/*
 * Plays the demo scene headless to check its two visible behaviours: the opening throw scores and
 * disturbs the net, and the G key toggles a grey picture. Each test starts its own host, finds the
 * scene's components by type and advances frames until the state can be checked.
 */
using Engine;
using Game.Builders;
using Game.Samples;

namespace Game.Tests;

[Collection("Engine")]
public sealed class DemoSceneTests : EngineTestBase
{
    // a basket plays a sound, and the sound manager reads the stored progress
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tn-demo-" + Guid.NewGuid().ToString("N"));

    public DemoSceneTests()
    {
        // The data path is set before the game is registered and before any scene starts, so
        // stored progress goes to this test's own folder.
        Application.SetPersistentDataPath(_folder);
        GameSetup.Register();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_throw_drops_through_the_hoop_moves_the_net_and_counts()
    {
        var host = new HeadlessHost().Start(DemoScene.Name);
        var sensor = EngineObject.FindObjectOfType<DemoBasketSensor>()!;
        var net = EngineObject.FindObjectOfType<ClothNet>()!;
        host.RunFrames(5);
        // ToArray takes a copy, so later movement of the net cannot change the rest shape.
        var rest = net.LinePoints.ToArray();
        Assert.True(host.RunUntil(() => sensor.Baskets >= 1, 200), "the first throw scored no basket");
        Assert.Equal("1", EngineObject.FindObjectOfType<TextMesh>()!.Text);
        Assert.True(EngineObject.FindObjectOfType<ParticleSystem>()!.IsPlaying);
        host.RunFrames(5);
        // Pairs every point with its rest position and takes the largest shift.
        float moved = net.LinePoints.ToArray().Zip(rest, (a, b) => (a - b).Length()).Max();
        Assert.True(moved > 0.05f, $"the net moved only {moved}");
    }

    [Fact]
    public void G_turns_the_picture_grey_and_back()
    {
        var host = new HeadlessHost().Start(DemoScene.Name);
        var key = EngineObject.FindObjectOfType<DemoGreyKey>()!;
        // Presses are scripted for frames 3 and 6. Four frames pass the first only; three more
        // pass the second.
        host.Script.KeyPress(3, KeyCode.G).KeyPress(6, KeyCode.G);
        host.RunFrames(4);
        Assert.True(key.IsGrey);
        host.RunFrames(3);
        Assert.False(key.IsGrey);
    }
}
