/*
 * Plays level 3 on autopilot in a headless host for 200 frames and writes the state of hand, ball
 * and score to the test output. It makes no assertions, so it passes unless something throws. The
 * constructor must reset the runtime, choose a fresh data folder and register the game before the
 * scene starts.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Gameplay;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

[Collection("Engine")]
public sealed class ProbeTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    public ProbeTests(ITestOutputHelper o)
    {
        _out = o;
        Tarnel.TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "probe14-" + Guid.NewGuid().ToString("N")));
        GameSetup.Register();
    }

    public void Dispose() => Tarnel.TarnelRuntime.Reset();

    [Fact]
    public void Probe()
    {
        GameplayScene.StartLevel = 3;
        GameplayScene.AutoPlay = true;
        Debug.WriteToConsole = true;
        var host = new HeadlessHost().Start(GameplayScene.Name);
        for (int f = 0; f < 200; f++)
        {
            host.Frame();
            var gm = GameplayManager.Instance;
            var hand = HandController.Instance;
            var b = hand.ballObject;
            // Frames 0, 5 and so on up to 195 give 40 lines. A missing ball or score prints as
            // blank, while the manager and the hand must exist after the first frame.
            if (f % 5 == 0)
                _out.WriteLine($"{f} state={gm.gameState} balls={gm.listBalls.Count} anim={hand.animState} ball={b?.Transform.Position} mult={hand.multiply} score={ScoreController.Instance?.score.Value}");
        }
    }
}
