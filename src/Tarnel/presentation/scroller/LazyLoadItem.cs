namespace Tarnel;

/// <summary>Base of the cells of a <see cref="LazyLoadScroller"/>; cells are reused only for templates with the same <see cref="cellIdentifier"/>.</summary>
public class LazyLoadItem : TarnelComponent
{
    public string cellIdentifier = "";

    /// <summary>Position in the (possibly repeated) list.</summary>
    [NonSerialized] public int cellIndex;

    /// <summary>The data item: <see cref="cellIndex"/> modulo the item count.</summary>
    [NonSerialized] public int dataIndex;

    [NonSerialized] public bool active;

    /// <summary>Shows the item's current data again.</summary>
    public virtual void RefreshCellView() { }

    /// <summary>Called when the cell becomes visible.</summary>
    public virtual void RenderUI() { }
}
