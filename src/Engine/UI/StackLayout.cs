using Engine.ImmediateGui;

namespace Engine.UI;

/// <summary>
/// Places the active children one after another along an axis, with padding and spacing; inactive children and
/// children marked <see cref="LayoutElement.IgnoreLayout"/> take no place. Children keep their size along the
/// axis (or their preferred size) unless <see cref="ControlChildSize"/>; across the axis they are aligned, or
/// stretched with <see cref="ExpandCrossAxis"/>. With <see cref="FitContent"/> the element's own size along the
/// axis becomes the children's total (the content of a scroll view).
/// </summary>
public abstract class StackLayout : UiBehaviour
{
    private RectOffset _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _expandCross = true, _controlChildSize, _fitContent;

    private protected StackLayout() { }

    /// <summary>True for a row (left to right), false for a column (top to bottom).</summary>
    public abstract bool Horizontal { get; }

    public RectOffset Padding { get => _padding; set { _padding = value; Canvas.MarkChanged(); } }
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Canvas.MarkChanged(); } } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; Canvas.MarkChanged(); } } }

    /// <summary>Children fill the group across its axis.</summary>
    public bool ExpandCrossAxis { get => _expandCross; set { if (_expandCross != value) { _expandCross = value; Canvas.MarkChanged(); } } }

    /// <summary>Children along the axis get their preferred size plus their flexible share of the spare space.</summary>
    public bool ControlChildSize { get => _controlChildSize; set { if (_controlChildSize != value) { _controlChildSize = value; Canvas.MarkChanged(); } } }

    /// <summary>The element's size along the axis follows its children.</summary>
    public bool FitContent { get => _fitContent; set { if (_fitContent != value) { _fitContent = value; Canvas.MarkChanged(); } } }

    private protected override void Attach(LayoutRect rect) => rect._layout = this;

    private protected override void Detach(LayoutRect rect)
    {
        if (rect._layout == this) rect._layout = null;
    }
}
