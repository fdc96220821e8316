/*
 * Draws one list row from its data index: RenderUI fills whichever labels and card are assigned,
 * taking the height text from a function that ScrollerDirector sets when it hands out the cell.
 */
using Engine;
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

    private static readonly Color[] Palette =
    [
        new(0.36f, 0.55f, 0.98f), new(0.98f, 0.55f, 0.30f), new(0.30f, 0.78f, 0.55f),
        new(0.85f, 0.40f, 0.75f), new(0.98f, 0.78f, 0.25f), new(0.40f, 0.75f, 0.90f),
    ];

    /// <summary>
    /// The second modulo keeps negative indexes in range: with six colours, 7 gives 1 and -1 gives
    /// (-1 + 6) % 6 = 5.
    /// </summary>
    public static Color CardColor(int dataIndex) => Palette[(dataIndex % Palette.Length + Palette.Length) % Palette.Length];

    public override void RenderUI()
    {
        if (title != null) title.Text = "Item #" + dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (detail != null && sizeOf != null)
            detail.Text = ((int)sizeOf(dataIndex)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " tall";
        if (card != null) card.Color = CardColor(dataIndex);
    }
}
