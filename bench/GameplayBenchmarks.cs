using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Game.Scenes.Gameplay;

namespace Bench;

/// <summary>
/// One headless frame of the gameplay scene in level 8 (three blocks: a vertical mover, two nets on a swinging
/// rope, a rope net beside a fixed one) with the ring's ten balls kept in the air: one is thrown again every
/// six frames at a rim's edge or board, so they knock against rims, boards and nets without clearing the block.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    private static readonly Vector3[] Offsets =
    [
        new(-0.33f, 0, 0), new(0.33f, 0, 0), new(0, 0, -0.4f), new(-0.5f, 0, 0), new(0.5f, 0, 0),
        new(0, 0, 0.45f), new(-0.3f, 0, -0.3f), new(0.3f, 0, 0.3f),
    ];

    private HeadlessHost _host = null!;
    private string _data = "";
    private readonly List<Rigidbody> _balls = new();
    private readonly List<Transform> _rims = new();
    private int _frame;

    /// <summary>Which block of the level is on screen.</summary>
    [Params(0, 1, 2)]
    public int BlockOnScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Tarnel.TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "tarnel-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(_data);
        GameSetup.Register();
        GameplayScene.StartLevel = 8;
        _host = new HeadlessHost(1f / 60f);
        _host.Start(GameplayScene.Name);
        _host.RunFrames(5);
        GamePlayUIController.Instance.StartPlay();
        for (int b = 0; b < BlockOnScreen; b++)
        {
            var block = Block.Instance!;
            for (int n = block.countClearNet; n < block.totalNet; n++) block.OnClearNet();
            _host.RunFor(2f);
        }
        var gm = GameplayManager.Instance;
        while (gm.listBalls.Count < GameplayManager.MaxBalls) gm.GetBallObject();
        foreach (var ball in gm.listBalls) _balls.Add(ball.GetComponent<Rigidbody>()!);
        foreach (var net in FlickPlanner.Nets(Block.Instance)) _rims.Add(net.Rim);
        for (int i = 0; i < 900; i++) Frame();
        // the numbers only mean something while the block is still being played with balls in the air
        int flying = 0;
        foreach (var rb in _balls)
            if (rb.Position.Y > GameplayLayout.FloorHeight + 0.5f) flying++;
        if (gm.gameState != GAME_STATE.PLAYING || Block.Instance!.isClearBlock || flying < 8)
            throw new InvalidOperationException($"not steady: {gm.gameState}, block cleared {Block.Instance!.isClearBlock}, {flying} balls in the air");
        Console.WriteLine($"// block {Block.Instance.blockInfo!.blockID}: {_rims.Count} nets, {flying} balls in the air, nets cleared {Block.Instance.countClearNet}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        Tarnel.TarnelRuntime.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        if (++_frame % 6 == 0) Launch(_frame / 6);
        _host.Frame();
    }

    /// <summary>Throws ball k of the ring from the hand so that it passes a point beside a rim.</summary>
    private void Launch(int k)
    {
        var rb = _balls[k % _balls.Count];
        var aim = _rims[k % _rims.Count].Position + Offsets[k % Offsets.Length];
        var from = GameplayLayout.BallInHand;
        var lift = aim + new Vector3(0, HandController.AimLift, 0);
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.Transform.Position = from;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = (lift - from) * MathF.Sqrt(MathF.Abs(Physics.Gravity.Y) / (2f * HandController.AimLift));
    }
}
