using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Game;
using Game.Builders;
using Tarnel;

namespace Bench;

/// <summary>
/// The UI sample scene (about 240 elements: buttons, a scroll view of 50 rows, an input field) with a message popup
/// open: the canvas work of one frame (layout check, a ray cast of the pointer, the draw list), for an unchanged
/// canvas and for one that changed; and a whole headless frame of the scene.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    // The canvas refreshes once per frame; the canvas benchmarks advance the engine's frame counter alone, as a
    // frame would, without the rest of the frame. The counter has no public setter, so its setter is bound once.
    private static readonly Action<int> AdvanceFrameCount = typeof(Time).GetProperty(nameof(Time.FrameCount))!
        .GetSetMethod(nonPublic: true)!.CreateDelegate<Action<int>>();

    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private Vector2 _pointer;
    private Label _status = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Game.Program.Configure(new ProgramOptions());
        _host = new HeadlessHost().Start(UiSampleScene.Name);
        _host.RunFrames(3);
        ModuleHandler.Dialog.ShowMessageDialog("A popup over the sample.", null);
        _host.RunFrames(30); // popup shown, its fade done, steady state
        _ui = EngineLoop.FindSystem<UiSystem>()!;
        _status = SceneObject.Find("Status")!.GetComponent<Label>()!;
        _pointer = new Vector2(540, 1200);
        Input.QueuePointerMove(_pointer);
        _host.RunFrames(2);
        Console.WriteLine($"// elements: {Canvas.All.Sum(c => c.Elements.Count)}, draw commands: {_ui.DrawList.Count}");
    }

    /// <summary>What the canvas does per frame when nothing changed: checks for changes, ray casts the pointer, builds the draw list.</summary>
    [Benchmark]
    public int UnchangedCanvas()
    {
        AdvanceFrameCount(Time.FrameCount + 1);
        Canvas.RefreshLayout();
        var hit = Canvas.Raycast(_pointer);
        _ui.Build();
        return hit != null ? _ui.DrawList.Count : -1;
    }

    /// <summary>The same after a property changed (a full layout pass).</summary>
    [Benchmark]
    public int ChangedCanvas()
    {
        AdvanceFrameCount(Time.FrameCount + 1);
        _status.Color = (_n++ & 1) == 0 ? Color.White : new Color(1, 1, 0.9f);
        Canvas.RefreshLayout();
        var hit = Canvas.Raycast(_pointer);
        _ui.Build();
        return hit != null ? _ui.DrawList.Count : -1;
    }

    /// <summary>A whole headless frame of the scene (engine loop, event system, canvas).</summary>
    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => TarnelRuntime.Reset();
}
