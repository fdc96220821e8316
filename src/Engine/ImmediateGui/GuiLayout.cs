/*
 * Forwards automatic-layout calls to the GuiState of the running pass and keeps no state of its
 * own. A control method picks the given style or the skin's, asks LayoutRect for a rectangle and
 * hands it to the control of the same name in GuiState, which handles input and drawing. Groups,
 * areas and scroll views are opened and closed by paired calls, and the controls between them
 * belong to the innermost open one. The option factories at the end wrap a size rule for
 * LayoutRect and the group calls.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>
/// Automatic layout: controls are placed one after another in vertical or horizontal groups, sized by their
/// content and the options (<see cref="Width"/>, <see cref="ExpandWidth"/>, ...), spare room going to stretching
/// controls and to <see cref="FlexibleSpace"/>.
/// </summary>
public static class GuiLayout
{
    /// <summary>
    /// Read anew by each public call that needs the pass, so use outside OnGUI fails at once with a
    /// clear message instead of a null reference.
    /// </summary>
    private static GuiState S => Gui.Pass ?? throw new InvalidOperationException("GuiLayout can only be used inside OnGUI.");

    public static void Label(string? text, params GuiLayoutOption[] options) => Label(text, null, options);

    public static void Label(string? text, GuiStyle? style, params GuiLayoutOption[] options)
    {
        // The argument LayoutRect is evaluated before the control runs, so the rectangle is
        // requested in the layout pass too, where the control itself returns without drawing. The
        // other control methods work the same way.
        var s = S;
        var st = style ?? s.Skin.Label;
        s.Label(s.LayoutRect(text, st, options), text, st);
    }

    public static void Box(string? text, params GuiLayoutOption[] options) => Box(text, null, options);

    public static void Box(string? text, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = S;
        var st = style ?? s.Skin.Box;
        s.Box(s.LayoutRect(text, st, options), text, st);
    }

    public static bool Button(string? text, params GuiLayoutOption[] options) => Button(text, null, options);

    public static bool Button(string? text, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = S;
        var st = style ?? s.Skin.Button;
        // False throughout the layout pass; true in the pass where a press that began on the
        // button is released over it.
        return s.Button(s.LayoutRect(text, st, options), text, st);
    }

    public static bool Toggle(bool value, string? text, params GuiLayoutOption[] options) => Toggle(value, text, null, options);

    public static bool Toggle(bool value, string? text, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = S;
        var st = style ?? s.Skin.Toggle;
        // The layout pass hands the value back unchanged, so callers can assign the result to
        // their variable in each pass.
        return s.Toggle(s.LayoutRect(text, st, options), value, text, st);
    }

    public static string TextField(string? text, params GuiLayoutOption[] options) => TextField(text, 0, null, options);

    public static string TextField(string? text, int maxLength, GuiStyle? style, params GuiLayoutOption[] options)
    {
        var s = S;
        var st = style ?? s.Skin.TextField;
        // Empty text is measured as one space, so the field is sized as if it held a character.
        // The control itself still receives the real text.
        return s.TextField(s.LayoutRect(string.IsNullOrEmpty(text) ? " " : text, st, options), text, maxLength, st);
    }

    /// <summary>The rectangle the next control of this size would get, for drawing with <see cref="Gui"/>.</summary>
    public static Rect GetRect(string? text, GuiStyle style, params GuiLayoutOption[] options) => S.LayoutRect(text, style, options);

    /// <summary>
    /// The flag separates fixed from flexible room: Space(20) asks for 20 pixels, while
    /// FlexibleSpace passes 0 pixels with the flag set.
    /// </summary>
    public static void Space(float pixels) => S.LayoutSpace(pixels, false);

    /// <summary>Takes the spare room of the group before other stretching controls.</summary>
    public static void FlexibleSpace() => S.LayoutSpace(0, true);

    public static void BeginVertical(params GuiLayoutOption[] options) => S.BeginLayoutGroup(true, null, options);
    public static void BeginVertical(GuiStyle? style, params GuiLayoutOption[] options) => S.BeginLayoutGroup(true, style, options);
    /// <summary>
    /// EndVertical and EndHorizontal make the same call, so the direction is known only from the
    /// begin call.
    /// </summary>
    public static void EndVertical() => S.EndLayoutGroup();

    public static void BeginHorizontal(params GuiLayoutOption[] options) => S.BeginLayoutGroup(false, null, options);
    public static void BeginHorizontal(GuiStyle? style, params GuiLayoutOption[] options) => S.BeginLayoutGroup(false, style, options);
    public static void EndHorizontal() => S.EndLayoutGroup();

    /// <summary>Lays out the controls up to <see cref="EndArea"/> inside <paramref name="area"/>.</summary>
    public static void BeginArea(Rect area, GuiStyle? style = null) => S.BeginArea(area, style);
    public static void EndArea() => S.EndArea();

    /// <summary>
    /// The position is not kept here: the caller stores the returned value and passes it in again
    /// next time, or the view falls back to the old position.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options) =>
        S.BeginLayoutScrollView(scrollPosition, false, false, null, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, GuiStyle? style, params GuiLayoutOption[] options) =>
        S.BeginLayoutScrollView(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, style, options);

    /// <summary>
    /// Shared with scroll views opened without layout. GuiState remembers for each open view
    /// whether a layout group must be closed as well.
    /// </summary>
    public static void EndScrollView() => S.EndScrollView();

    public static GuiLayoutOption Width(float width) => new(GuiLayoutOption.Kind.Width, width);
    public static GuiLayoutOption Height(float height) => new(GuiLayoutOption.Kind.Height, height);
    public static GuiLayoutOption MinWidth(float width) => new(GuiLayoutOption.Kind.MinWidth, width);
    public static GuiLayoutOption MaxWidth(float width) => new(GuiLayoutOption.Kind.MaxWidth, width);
    public static GuiLayoutOption MinHeight(float height) => new(GuiLayoutOption.Kind.MinHeight, height);
    public static GuiLayoutOption MaxHeight(float height) => new(GuiLayoutOption.Kind.MaxHeight, height);
    /// <summary>
    /// An option holds one float, so the flag travels as 1 or 0. ExpandWidth(false) still yields an
    /// option, with the value 0, rather than none.
    /// </summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.Kind.ExpandWidth, expand ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.Kind.ExpandHeight, expand ? 1 : 0);
}
