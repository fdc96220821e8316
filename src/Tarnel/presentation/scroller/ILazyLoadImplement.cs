namespace Tarnel;

/// <summary>The data source of a <see cref="LazyLoadScroller"/>.</summary>
public interface ILazyLoadImplement
{
    int GetNumberItems(LazyLoadScroller scroller);

    /// <summary>The item's size along the scroll axis.</summary>
    float GetItemsViewSize(LazyLoadScroller scroller, int dataIndex);

    /// <summary>The cell that shows the item, normally from <see cref="LazyLoadScroller.GetCellView"/>.</summary>
    LazyLoadItem ItemFactory(LazyLoadScroller scroller, int dataIndex, int cellIndex);
}
