using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;
using Engine.PlayerInput;

namespace Engine.ImmediateGui;

/// <summary>
/// The immediate-mode GUI. Components override <see cref="Component.OnGUI"/> and call these functions there every
/// frame; a control is drawn by the call and reports its input as the result (a button returns true on the frame
/// it was clicked). Rectangles are canvas pixels, origin top-left, relative to the enclosing window, group or
/// scroll view. The frame's result is <see cref="DrawList"/>, which the desktop backend draws over the scene.
/// </summary>
public static class Gui
{
    private static ITextMeasurer _measurer = MonospaceTextMeasurer.Instance;

    static Gui()
    {
        EngineRuntime.RegisterReset(static () =>
        {
            _measurer = MonospaceTextMeasurer.Instance;
            FontMeasurers = null;
            TextCache.Clear();
        });
    }

    internal static GuiState? Pass { get; set; }

    private static GuiState S => Pass ?? throw new InvalidOperationException("Gui controls can only be used inside OnGUI.");

    private static GuiState? Latest => Pass ?? EngineLoop.FindSystem<GuiSystem>()?.State;

    /// <summary>Text metric used for layout and wrap (headless: a fixed advance per character).</summary>
    public static ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Metrics of named font files (the desktop backend installs it); null, or a null answer, measures with
    /// <see cref="TextMeasurer"/>. The GUI and the UI canvas share it, so a text measures the same in both.
    /// </summary>
    public static Func<string, ITextMeasurer?>? FontMeasurers { get; set; }

    /// <summary>The metric of <paramref name="font"/> (a font file), or of the GUI's font when it is null.</summary>
    public static ITextMeasurer MeasurerFor(string? font) =>
        font != null && FontMeasurers?.Invoke(font) is { } m ? m : _measurer;

    /// <summary>
    /// <paramref name="text"/> laid out with <paramref name="font"/> (null: the GUI's font), wrapped at
    /// <paramref name="width"/> (infinity: no wrap); cached across frames, shared with the GUI.
    /// </summary>
    public static TextBlock LayoutText(string text, float size, bool bold, float width, Color color, string? font = null, bool rich = false) =>
        TextCache.Get(text, size, bold, rich, width, color, font);

    /// <summary>The skin of the current OnGUI; each component starts with the default skin.</summary>
    public static GuiSkin Skin
    {
        get => Latest?.Skin ?? throw new InvalidOperationException("No GUI is running.");
        set { var s = S; s.Skin = value ?? s.DefaultSkin; }
    }

    /// <summary>Tint of everything drawn after it is set (white: none); reset for each component.</summary>
    public static Color Color { get => Pass?.Color ?? Color.White; set => S.Color = value; }

    /// <summary>Tint of texts only.</summary>
    public static Color ContentColor { get => Pass?.ContentColor ?? Color.White; set => S.ContentColor = value; }

    /// <summary>Tint of fills and outlines only.</summary>
    public static Color BackgroundColor { get => Pass?.BackgroundColor ?? Color.White; set => S.BackgroundColor = value; }

    /// <summary>Controls drawn while this is false ignore input and look faded.</summary>
    public static bool Enabled { get => Pass?.Enabled ?? true; set => S.Enabled = value; }

    /// <summary>True during the layout pass, when controls only report their sizes.</summary>
    public static bool IsLayoutPass => Pass?.IsLayout ?? false;

    /// <summary>The GUI drawn by the last frame.</summary>
    public static GuiDrawList DrawList => EngineLoop.FindSystem<GuiSystem>()?.State.Output ?? Empty;

    private static readonly GuiDrawList Empty = new();

    /// <summary>
    /// The pointer is over a window or an interactive control of the last frame, or a control is being pressed or
    /// dragged: gameplay should ignore the pointer then.
    /// </summary>
    public static bool IsPointerOverGui => IsPointerOver(Input.MousePosition);

    public static bool IsPointerOver(Vector2 position) => Latest?.IsPointerOver(position) ?? false;

    /// <summary>A text field has the keyboard.</summary>
    public static bool HasKeyboardFocus => Latest is { Focus: not 0 };

    public static void ClearKeyboardFocus()
    {
        var s = Latest;
        if (s != null) s.Focus = 0;
    }

    public static void BringWindowToFront(int id) => Latest?.BringToFront(id);

    /// <summary>Where the window with <paramref name="id"/> was drawn last.</summary>
    public static bool TryGetWindowRect(int id, out Rect rect)
    {
        rect = default;
        return Latest?.TryGetWindowRect(id, out rect) ?? false;
    }

    /// <summary>Window ids, back to front.</summary>
    public static IReadOnlyList<int> WindowOrder => (IReadOnlyList<int>?)Latest?.WindowOrder ?? Array.Empty<int>();

    public static void Label(Rect rect, string? text, GuiStyle? style = null) => S.Label(rect, text, style);

    public static void Box(Rect rect, string? text = null, GuiStyle? style = null) => S.Box(rect, text, style);

    /// <summary>Draws a backend image (for example a texture handle the desktop backend knows) over the rectangle, tinted by <see cref="Color"/>.</summary>
    public static void DrawImage(Rect rect, object image) => S.DrawImage(rect, image);

    /// <summary>True once, on the frame the pointer is released inside after being pressed inside.</summary>
    public static bool Button(Rect rect, string? text, GuiStyle? style = null) => S.Button(rect, text, style);

    /// <summary>The value, flipped on the frame the toggle is clicked.</summary>
    public static bool Toggle(Rect rect, bool value, string? text, GuiStyle? style = null) => S.Toggle(rect, value, text, style);

    /// <summary>
    /// A one-line text field: a press inside gives it the keyboard, a press elsewhere takes it away. Typed text is
    /// inserted at the caret; Backspace, Delete, the arrows, Home and End edit. Returns the edited text.
    /// </summary>
    public static string TextField(Rect rect, string? text, int maxLength = 0, GuiStyle? style = null) => S.TextField(rect, text, maxLength, style);

    /// <summary>A draggable window with a title bar; returns its rectangle after this frame's drag.</summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string? title = null, GuiStyle? style = null)
    {
        bool open = true;
        return S.Window(id, rect, draw, title, style, false, ref open);
    }

    /// <summary>A window with a close button ("x") that sets <paramref name="open"/> to false when clicked.</summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string? title, ref bool open, GuiStyle? style = null) =>
        S.Window(id, rect, draw, title, style, true, ref open);

    /// <summary>Following rectangles are relative to <paramref name="rect"/> and clipped to it.</summary>
    public static void BeginGroup(Rect rect) => S.BeginGroup(rect);

    public static void EndGroup() => S.EndGroup();

    /// <summary>
    /// A view of <paramref name="viewRect"/>-sized content inside <paramref name="position"/>, scrolled by the wheel,
    /// by dragging the content or the bars; returns the scroll position clamped to the content.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect,
        bool alwaysShowHorizontal = false, bool alwaysShowVertical = false, GuiStyle? style = null) =>
        S.BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical, style);

    public static void EndScrollView() => S.EndScrollView();
}
