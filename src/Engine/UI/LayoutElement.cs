namespace Engine.UI;

/// <summary>Sizes a child of a layout group: preferred sizes (negative: from its content), flexible shares, or leaving the group.</summary>
public sealed class LayoutElement : UiBehaviour
{
    private float _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth, _flexibleHeight;
    private bool _ignoreLayout;

    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth != value) { _preferredWidth = value; Canvas.MarkChanged(); } } }
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight != value) { _preferredHeight = value; Canvas.MarkChanged(); } } }

    /// <summary>Share of the group's spare space along its axis.</summary>
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth != value) { _flexibleWidth = value; Canvas.MarkChanged(); } } }
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight != value) { _flexibleHeight = value; Canvas.MarkChanged(); } } }

    /// <summary>The element keeps its own rectangle and takes no place in the group.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout != value) { _ignoreLayout = value; Canvas.MarkChanged(); } } }

    private protected override void Attach(LayoutRect rect) => rect._element = this;

    private protected override void Detach(LayoutRect rect)
    {
        if (rect._element == this) rect._element = null;
    }
}
