using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Game.Builders;
using Game.Gameplay;
using Game.Shell;

namespace Bench;

/// <summary>
/// One headless frame of the gameplay scene in level 8 (three blocks: a vertical mover, two nets on a swinging
/// rope, a rope net beside a fixed one) with the ring's ten balls kept in the air: one is thrown again every nine
/// frames, so each flies 1.5 s. Without contacts the balls pass beside and above the nets; with contacts they are
/// thrown at rims' edges and boards, knock against them and now and then drop through a net. The block is kept on
/// screen by never letting its net count reach its total.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    /// <summary>Points the balls pass without touching anything: beside and above the nets of every block.</summary>
    private static readonly Vector3[] Beside =
    [
        new(-0.55f, 3.6f, -0.6f), new(0.55f, 3.6f, -0.6f), new(-1.7f, 2.2f, 0f), new(1.7f, 2.2f, 0f), new(0f, 4.2f, -1.2f),
    ];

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
    private Block _block = null!;

    /// <summary>Which block of the level is on screen.</summary>
    [Params(0, 1, 2)]
    public int BlockOnScreen { get; set; }

    /// <summary>Whether the balls are thrown at rims and boards.</summary>
    [Params(false, true)]
    public bool Contacts { get; set; }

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
        _block = Block.Instance!;
        _block.totalNet = int.MaxValue;
        for (int i = 0; i < 900; i++) Frame();
        // the numbers only mean something while the block is still being played with balls in the air
        int flying = 0;
        foreach (var rb in _balls)
            if (rb.Position.Y > GameplayLayout.FloorHeight + 0.5f) flying++;
        if (gm.gameState != GAME_STATE.PLAYING || !ReferenceEquals(Block.Instance, _block) || _block.isClearBlock || flying < 8)
            throw new InvalidOperationException($"not steady: {gm.gameState}, block {Block.Instance?.blockInfo?.blockID}, {flying} balls in the air");
        Console.WriteLine($"// block {_block.blockInfo!.blockID}, contacts {Contacts}: {_rims.Count} nets, {flying} balls in the air, net passes {_block.countClearNet}");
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
        if (++_frame % 9 == 0) Launch(_frame / 9);
        _host.Frame();
    }

    /// <summary>Throws ball k of the ring from the hand so that it passes a point beside a rim.</summary>
    private void Launch(int k)
    {
        var rb = _balls[k % _balls.Count];
        var aim = Contacts ? _rims[k % _rims.Count].Position + Offsets[k % Offsets.Length] : Beside[k % Beside.Length];
        var from = GameplayLayout.BallInHand;
        var lift = aim + new Vector3(0, HandController.AimLift, 0);
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.Transform.Position = from;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = (lift - from) * MathF.Sqrt(MathF.Abs(Physics.Gravity.Y) / (2f * HandController.AimLift));
    }
}
