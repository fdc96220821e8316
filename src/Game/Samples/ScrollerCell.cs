using Engine;
using Game.Builders;
using Engine.UI;
using Tarnel;

namespace Game.Samples;

/// <summary>A row of the scroller sample: a coloured card with the item's number and height.</summary>
public sealed class ScrollerCell : LazyLoadItem
{
    public Image? card;
    public Label? title;
    public Label? detail;

    [NonSerialized] public Func<int, float>? sizeOf;

    public override void RenderUI()
    {
        if (title != null) title.Text = "Item #" + dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (detail != null && sizeOf != null)
            detail.Text = ((int)sizeOf(dataIndex)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " tall";
        if (card != null) card.Color = ScrollerScene.CardColor(dataIndex);
    }
}
