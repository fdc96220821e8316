/*
 * Measures the engine's own cost per frame: Setup resets the global runtime, fills a scene with
 * idle components and runs ten frames, so Frame times only the settled loop.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One headless frame with 1,000 live components whose Update does nothing.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// The empty override gives the engine an Update to call.
    /// </summary>
    private sealed class Idle : Component
    {
        protected override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        _host = new HeadlessHost().Start();
        for (int i = 0; i < 1000; i++) new SceneObject("idle" + i).AddComponent<Idle>();
        _host.RunFrames(10); // starts done, steady state
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();
}
