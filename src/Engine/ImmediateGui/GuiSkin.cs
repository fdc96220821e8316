/*
 * Holds the styles that controls fall back to when the caller gives none, plus the gap used by
 * automatic layout. CreateDefault fills a new skin with colours and sizes, Clone copies it style
 * by style, and Styles walks through the styles for bulk changes. Several numbers depend on each
 * other, such as the title bar height, the window's top padding and the close button's size, and
 * the window and scroll code in GuiState reads them from here.
 */
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>The styles the controls use when none is given.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// The styles are shared objects: changing a property of one affects each control that falls
    /// back to it. Call Clone first to vary a skin for one place. A skin made with new has named
    /// styles without the look that CreateDefault sets.
    /// </summary>
    public GuiStyle Label { get; set; } = new("label");
    public GuiStyle Box { get; set; } = new("box");
    public GuiStyle Button { get; set; } = new("button");
    public GuiStyle Toggle { get; set; } = new("toggle");
    public GuiStyle TextField { get; set; } = new("textfield");
    public GuiStyle Window { get; set; } = new("window");
    /// <summary>The title text; its fixed height is the height of the title bar.</summary>
    public GuiStyle WindowTitle { get; set; } = new("windowtitle");
    public GuiStyle WindowCloseButton { get; set; } = new("windowclose");
    public GuiStyle ScrollView { get; set; } = new("scrollview");
    /// <summary>The track; its fixed width is the bar's width.</summary>
    public GuiStyle VerticalScrollbar { get; set; } = new("verticalscrollbar");
    public GuiStyle VerticalScrollbarThumb { get; set; } = new("verticalscrollbarthumb");
    public GuiStyle HorizontalScrollbar { get; set; } = new("horizontalscrollbar");
    public GuiStyle HorizontalScrollbarThumb { get; set; } = new("horizontalscrollbarthumb");

    /// <summary>Gap between controls in automatic layout when their margins are smaller.</summary>
    public float Spacing { get; set; }

    /// <summary>Every style of the skin, to change a property across the board (for example the font size).</summary>
    public IEnumerable<GuiStyle> Styles()
    {
        // Written out by hand, like Clone. A style property added to the class has to be added in
        // both places, or bulk changes will miss it and a clone will get a blank style in its
        // place.
        yield return Label; yield return Box; yield return Button; yield return Toggle; yield return TextField;
        yield return Window; yield return WindowTitle; yield return WindowCloseButton; yield return ScrollView;
        yield return VerticalScrollbar; yield return VerticalScrollbarThumb; yield return HorizontalScrollbar; yield return HorizontalScrollbarThumb;
    }

    /// <summary>A copy whose styles can be changed without touching this skin.</summary>
    public GuiSkin Clone() => new()
    {
        Label = Label.Clone(), Box = Box.Clone(), Button = Button.Clone(), Toggle = Toggle.Clone(), TextField = TextField.Clone(),
        Window = Window.Clone(), WindowTitle = WindowTitle.Clone(), WindowCloseButton = WindowCloseButton.Clone(),
        ScrollView = ScrollView.Clone(), VerticalScrollbar = VerticalScrollbar.Clone(), VerticalScrollbarThumb = VerticalScrollbarThumb.Clone(),
        HorizontalScrollbar = HorizontalScrollbar.Clone(), HorizontalScrollbarThumb = HorizontalScrollbarThumb.Clone(), Spacing = Spacing,
    };

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1. For 0x3D8BFF red is 61 / 255 = 0.24, green 139 /
    /// 255 = 0.55 and blue 255 / 255 = 1. Alpha is not part of the number and comes separately.
    /// </summary>
    private static Color Rgb(int rgb, float a = 1) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>A dark, rounded skin sized for the 1080 × 1920 canvas (30 px text).</summary>
    public static GuiSkin CreateDefault()
    {
        var text = Rgb(0xECEEF3);
        // Marks what is engaged: the pressed button, the checked toggle, the outline of the
        // focused field and the scrollbar thumb being dragged.
        var accent = Rgb(0x3D8BFF);
        // Spacing is left at 0 in this skin, so the gaps between controls come from the margins
        // set below.
        var s = new GuiSkin();

        s.Label.Normal.TextColor = text;
        // The order is left, right, top, bottom, as the window's padding further down shows with
        // its 68 at the top.
        s.Label.Padding = new RectOffset(4, 4, 4, 4);
        s.Label.Margin = RectOffset.All(6);
        s.Label.StretchWidth = true;

        // The low alpha lets the surface behind show through, so a box inside a box looks darker
        // than its parent.
        s.Box.Normal.Background = Rgb(0x000000, 0.32f);
        s.Box.Normal.TextColor = text;
        s.Box.Normal.Outline = Rgb(0xFFFFFF, 0.08f);
        s.Box.OutlineWidth = 2;
        s.Box.CornerRadius = 10;
        s.Box.Padding = new RectOffset(14, 14, 10, 10);
        s.Box.Margin = RectOffset.All(6);
        s.Box.Alignment = TextAnchor.UpperCenter;
        s.Box.StretchWidth = true;

        s.Button.Normal.Background = Rgb(0x3A4150);
        s.Button.Hover.Background = Rgb(0x485165);
        s.Button.Active.Background = accent;
        s.Button.Normal.Outline = Rgb(0xFFFFFF, 0.10f);
        s.Button.Hover.Outline = Rgb(0xFFFFFF, 0.22f);
        s.Button.Active.Outline = Rgb(0xFFFFFF, 0.35f);
        // Each state carries its own text colour and the button draws with that of the picked
        // state, so a state left out here would change the caption's colour on hover or press.
        foreach (var st in new[] { s.Button.Normal, s.Button.Hover, s.Button.Active }) st.TextColor = Color.White;
        s.Button.OutlineWidth = 2;
        s.Button.CornerRadius = 12;
        s.Button.Padding = new RectOffset(20, 20, 12, 12);
        s.Button.Margin = RectOffset.All(6);
        s.Button.Alignment = TextAnchor.MiddleCenter;
        s.Button.StretchWidth = true;

        // a toggle draws its check box in the left padding
        s.Toggle.Normal.Background = Rgb(0x11141A);
        s.Toggle.Hover.Background = Rgb(0x1B2029);
        s.Toggle.Active.Background = Rgb(0x252C38);
        s.Toggle.OnNormal.Background = accent;
        s.Toggle.OnHover.Background = Rgb(0x5A9DFF);
        s.Toggle.Normal.Outline = s.Toggle.Hover.Outline = s.Toggle.Active.Outline = Rgb(0x8A94A8);
        s.Toggle.OnNormal.Outline = s.Toggle.OnHover.Outline = Rgb(0xBFD8FF);
        foreach (var st in new[] { s.Toggle.Normal, s.Toggle.Hover, s.Toggle.Active, s.Toggle.OnNormal, s.Toggle.OnHover }) st.TextColor = text;
        s.Toggle.OutlineWidth = 2;
        s.Toggle.CornerRadius = 6;
        // The left 52 must hold the check box, whose side is up to 1.2 times the font size. With
        // 30 px text the box is 36 wide, runs from 6 to 42 and leaves 10 before the caption. With
        // 40 px text it is 48 wide and runs from 4 to 52, touching the caption, so raise this
        // padding along with the font size.
        s.Toggle.Padding = new RectOffset(52, 8, 8, 8);
        s.Toggle.Margin = RectOffset.All(6);
        s.Toggle.Alignment = TextAnchor.MiddleLeft;

        s.TextField.Normal.Background = Rgb(0x0D1016);
        s.TextField.Hover.Background = Rgb(0x121620);
        s.TextField.Focused.Background = Rgb(0x0D1016);
        s.TextField.Normal.Outline = Rgb(0x596273);
        s.TextField.Hover.Outline = Rgb(0x7A8599);
        // The background stays as in the normal state, so the outline is what shows the focus.
        s.TextField.Focused.Outline = accent;
        foreach (var st in new[] { s.TextField.Normal, s.TextField.Hover, s.TextField.Focused }) st.TextColor = text;
        s.TextField.OutlineWidth = 2;
        s.TextField.CornerRadius = 8;
        s.TextField.Padding = new RectOffset(12, 12, 10, 10);
        s.TextField.Margin = RectOffset.All(6);
        s.TextField.Alignment = TextAnchor.MiddleLeft;
        s.TextField.RichText = false;
        s.TextField.StretchWidth = true;

        s.Window.Normal.Background = Rgb(0x1A1D24, 0.95f);
        s.Window.Normal.Outline = Rgb(0xFFFFFF, 0.14f);
        s.Window.Normal.TextColor = text;
        s.Window.OutlineWidth = 2;
        s.Window.CornerRadius = 16;
        s.Window.Padding = new RectOffset(14, 14, 68, 14); // the top padding holds the title bar
        s.Window.StretchWidth = true;

        s.WindowTitle.Normal.Background = Rgb(0x2A2F3A, 0.98f);
        s.WindowTitle.Normal.TextColor = Color.White;
        // The window's top padding of 68 is this 56 plus a gap of 12. Raise both together: content
        // is clipped below the title bar, so controls starting higher would lose their upper part.
        s.WindowTitle.FixedHeight = 56;
        s.WindowTitle.Bold = true;
        // The right 70 keeps the title clear of the close button, which is 44 wide and sits (56 -
        // 44) / 2 = 6 from the edge, so it takes up 50 and leaves 20.
        s.WindowTitle.Padding = new RectOffset(20, 70, 0, 0);
        s.WindowTitle.Alignment = TextAnchor.MiddleLeft;
        s.WindowTitle.CornerRadius = 16;

        s.WindowCloseButton.Normal.Background = Rgb(0x000000, 0.25f);
        s.WindowCloseButton.Hover.Background = Rgb(0xD9534F);
        s.WindowCloseButton.Active.Background = Rgb(0xB03A36);
        foreach (var st in new[] { s.WindowCloseButton.Normal, s.WindowCloseButton.Hover, s.WindowCloseButton.Active }) st.TextColor = Color.White;
        s.WindowCloseButton.CornerRadius = 10;
        s.WindowCloseButton.FixedWidth = 44;
        s.WindowCloseButton.FixedHeight = 44;
        s.WindowCloseButton.Bold = true;
        s.WindowCloseButton.Alignment = TextAnchor.MiddleCenter;

        s.ScrollView.Normal.Background = Rgb(0x000000, 0.22f);
        s.ScrollView.CornerRadius = 8;
        s.ScrollView.Margin = RectOffset.All(6);
        s.ScrollView.StretchWidth = true;
        // Stretches both ways, since the size of a scroll view should come from the room around it
        // rather than from its content.
        s.ScrollView.StretchHeight = true;

        s.VerticalScrollbar.Normal.Background = Rgb(0x000000, 0.30f);
        // The scroll code takes this as the bar's thickness and subtracts it from the visible
        // width; zero or less falls back to 30.
        s.VerticalScrollbar.FixedWidth = 30;
        s.VerticalScrollbar.CornerRadius = 8;
        s.VerticalScrollbarThumb.Normal.Background = Rgb(0x8791A5, 0.85f);
        s.VerticalScrollbarThumb.Hover.Background = Rgb(0xA3ADC0);
        s.VerticalScrollbarThumb.Active.Background = accent;
        s.VerticalScrollbarThumb.CornerRadius = 8;
        s.VerticalScrollbarThumb.FixedHeight = 60; // least thumb length

        s.HorizontalScrollbar.Normal.Background = Rgb(0x000000, 0.30f);
        s.HorizontalScrollbar.FixedHeight = 30;
        s.HorizontalScrollbar.CornerRadius = 8;
        s.HorizontalScrollbarThumb.Normal.Background = Rgb(0x8791A5, 0.85f);
        s.HorizontalScrollbarThumb.Hover.Background = Rgb(0xA3ADC0);
        s.HorizontalScrollbarThumb.Active.Background = accent;
        s.HorizontalScrollbarThumb.CornerRadius = 8;
        // Least thumb length again, taken from the width because this bar runs sideways. For both
        // bars zero or less falls back to 40.
        s.HorizontalScrollbarThumb.FixedWidth = 60;
        return s;
    }
}
