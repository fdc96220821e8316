using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Tarnel;

namespace Bench;

/// <summary>
/// The lazy-load scroller over lists of varied cell sizes: a scrolling frame once the cells are pooled (whole headless
/// frame, and the scroller's own work), and jumps to spread-out indices, for growing list lengths.
/// </summary>
[MemoryDiagnoser]
public class ScrollerBenchmarks
{
    private sealed class Source(int count, LazyLoadItem template) : ILazyLoadImplement
    {
        public int GetNumberItems(LazyLoadScroller scroller) => count;
        public float GetItemsViewSize(LazyLoadScroller scroller, int dataIndex) => 96 + (dataIndex * 7919 % 4) * 40;

        public LazyLoadItem ItemFactory(LazyLoadScroller scroller, int dataIndex, int cellIndex)
        {
            var cell = scroller.GetCellView(template);
            if (!cell.SceneObject.ActiveSelf) cell.SceneObject.SetActive(true);
            return cell;
        }
    }

    private HeadlessHost _host = null!;
    private LazyLoadScroller _scroller = null!;
    private int _jump;

    [Params(1_000, 10_000, 100_000)]
    public int Cells;

    [GlobalSetup]
    public void Setup()
    {
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        _host = new HeadlessHost().Start();
        var canvas = UiFactory.Canvas();
        var view = UiFactory.ScrollView("List", canvas.Transform, new Vector2(640, 1380));
        view.MovementType = ScrollMovement.Unrestricted;
        view.SceneObject.SetActive(false);
        _scroller = view.SceneObject.AddComponent<LazyLoadScroller>();
        _scroller.spacing = 14;
        _scroller.loop = true;
        view.SceneObject.SetActive(true);
        var t = new SceneObject("Template");
        LayoutRect.Of(t);
        t.AddComponent<Image>();
        var template = t.AddComponent<LazyLoadItem>();
        template.cellIdentifier = "card";
        t.SetActive(false);
        _scroller.Delegate = new Source(Cells, template);
        _host.RunFrames(2);
        // pool the cells: several screens down and back
        for (int i = 0; i < 400; i++) { _scroller.ScrollPosition += 29; _host.Frame(); }
        for (int i = 0; i < 400; i++) { _scroller.ScrollPosition -= 29; _host.Frame(); }
    }

    /// <summary>One frame of steady scrolling: the scroller, the scroll view, the layout and the UI's draw list.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        _scroller.ScrollPosition += 29;
        _host.Frame();
    }

    /// <summary>The scroller's share of a scrolling frame: the position, the wrap, the visible range and the cells that change.</summary>
    [Benchmark]
    public void ScrollStep() => _scroller.ScrollPosition += 29;

    /// <summary>An immediate jump to a far index, taking turns through the list.</summary>
    [Benchmark]
    public void Jump()
    {
        _jump = (_jump + 7_919) % Cells;
        _scroller.JumpToDataIndex(_jump);
    }

    /// <summary>The binary search alone.</summary>
    [Benchmark]
    public int FindCell()
    {
        _jump = (_jump + 7_919) % Cells;
        return _scroller.GetCellViewIndexAtPosition(_jump * 150f);
    }

    [GlobalCleanup]
    public void Cleanup() => TarnelRuntime.Reset();
}
