/*
 * Builds ready scrollers for the scroller tests. Make creates a canvas, a scroll view and a
 * LazyLoadScroller on it, hands it a TestSource and by default loads the data at once. The
 * scroller then calls back into the source for the number of items, their sizes and their cells,
 * and the source in turn asks the scroller for a cell that matches a template.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnel.Tests.Presentation.Scroller;

/// <summary>A data source of fixed sizes whose cells come from one or two templates.</summary>
internal sealed class TestSource : ILazyLoadImplement
{
    public float[] Sizes = [];
    public LazyLoadItem Template = null!;
    public LazyLoadItem? OddTemplate;
    public int Made;

    public int GetNumberItems(LazyLoadScroller scroller) => Sizes.Length;

    public float GetItemsViewSize(LazyLoadScroller scroller, int dataIndex) => Sizes[dataIndex];

    public LazyLoadItem ItemFactory(LazyLoadScroller scroller, int dataIndex, int cellIndex)
    {
        // Counts requests for a cell, whether GetCellView answers with a recycled one or a new
        // copy. Templates are kept inactive, so a copy may have to be switched on before it is
        // returned.
        Made++;
        var cell = scroller.GetCellView(OddTemplate != null && dataIndex % 2 == 1 ? OddTemplate : Template);
        if (!cell.SceneObject.ActiveSelf) cell.SceneObject.SetActive(true);
        return cell;
    }
}

internal static class ScrollerFixture
{
    public static LazyLoadItem Template(string identifier)
    {
        var o = new SceneObject("Template " + identifier);
        LayoutRect.Of(o);
        var item = o.AddComponent<LazyLoadItem>();
        item.cellIdentifier = identifier;
        o.SetActive(false);
        return item;
    }

    /// <summary>A scroller on a scroll view of <paramref name="viewSize"/> along its axis, set up before it wakes, with the data loaded.</summary>
    public static LazyLoadScroller Make(TestSource source, float viewSize, float spacing = 0, bool loop = false,
        ScrollDirectionEnum direction = ScrollDirectionEnum.Vertical, RectOffset padding = default, bool reload = true)
    {
        var canvas = UiFactory.Canvas();
        var size = direction == ScrollDirectionEnum.Vertical ? new Vector2(600, viewSize) : new Vector2(viewSize, 600);
        var view = UiFactory.ScrollView("List", canvas.Transform, size);
        view.MovementType = ScrollMovement.Unrestricted;
        // Adding the component to an active object would wake the scroller at once, before its
        // direction, spacing, padding and loop are set.
        view.SceneObject.SetActive(false);
        var scroller = view.SceneObject.AddComponent<LazyLoadScroller>();
        scroller.scrollDirection = direction;
        scroller.spacing = spacing;
        scroller.padding = padding;
        scroller.loop = loop;
        view.SceneObject.SetActive(true);
        source.Template ??= Template("cell");
        scroller.Delegate = source;
        // Setting Delegate alone leaves the loading to the next frame; ReloadData does it now, so
        // a test can read cells without running one.
        if (reload) scroller.ReloadData();
        return scroller;
    }

    public static TestSource Uniform(int count, float size) => new() { Sizes = Enumerable.Repeat(size, count).ToArray() };
}
