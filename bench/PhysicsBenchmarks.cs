using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of a shooting scene: 10 balls in flight or bouncing, 3 cloth nets pushed by them,
/// and 20 static colliders (ground, walls, boards, net meshes and net triggers).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<Rigidbody> _balls = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        _host = new HeadlessHost(1f / 60f);
        _host.Start();
        PhysicsScene.Build(_balls);
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        EngineRuntime.Reset();
    }

    [Benchmark]
    public void Frame()
    {
        // every two seconds one ball is thrown again, so bodies keep moving and hitting the nets
        if (++_frame % 12 == 0)
        {
            var rb = _balls[_frame / 12 % _balls.Count];
            rb.Velocity = Vector3.Zero;
            rb.Transform.Position = new Vector3((_frame / 12 % 3 - 1) * 2f, 1, 6);
            rb.AddForce(new Vector3(0, 9, -7), ForceMode.Impulse);
        }
        _host.Frame();
    }
}
