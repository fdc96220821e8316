/*
 * Draws the console's three windows: frame rate, settings and log lines. OnGUI prepares the shared
 * skin and colour, then draws the windows whose flags are on, and their controls write straight
 * back into the viewer's state. ConsoleSkin has to run first, because the drawing methods use
 * _skin without creating it. The settings panel is measured before it is drawn, so the rows listed
 * in SettingRows and the controls laid out in DrawSettingWindow must stay in step.
 */
using System.Globalization;
using Engine;

namespace Tarnel;

public sealed partial class LogViewer
{
    /// <summary>Optional image drawn over the console window.</summary>
    public object? background;

    [NonSerialized] private GuiSkin? _skin;
    [NonSerialized] internal Rect windowRect;

    private const float BaseFontSize = 15f;

    /// <summary>Scale of the panels' given sizes, which are meant for the construction font size.</summary>
    private float PanelScale => Math.Max(1f, FONT_SIZE / BaseFontSize);

    /// <summary>
    /// The skin is created once, but its font sizes are rewritten on every pass, so a new FONT_SIZE
    /// shows without rebuilding it.
    /// </summary>
    private GuiSkin ConsoleSkin()
    {
        _skin ??= GuiSkin.CreateDefault();
        foreach (var s in _skin.Styles()) s.FontSize = FONT_SIZE;
        // Portrait screens take a sixteenth of the width, landscape ones 1/32 of the height:
        // 1080x1920 gives 67 and 1920x1080 gives 33, both within the 30 to 100 limits.
        int bar = Screen.Height >= Screen.Width ? Screen.Width / 16 : Screen.Height / 32;
        _skin.VerticalScrollbar.FixedWidth = Math.Clamp(bar, 30, 100);
        return _skin;
    }

    protected override void OnGUI()
    {
        if (!Application.IsPlaying) return;
        var prevColor = Gui.Color;
        Gui.Skin = ConsoleSkin();
        Gui.Color = mainColor;
        try
        {
            if (_isShowFPS) DrawFpsWindow();
            if (_isShowSetting) DrawSettingWindow();
            if (isShowLogs) DrawConsoleWindow();
        }
        finally
        {
            // Restored in the finally block so that a drawing error cannot leave this colour and
            // skin on whatever is drawn next.
            Gui.Color = prevColor;
            Gui.Skin = null!;
        }
    }

    private void DrawFpsWindow()
    {
        var title = _skin!.WindowTitle;
        // The title style is shared by the skin's windows, so its values are kept here and put
        // back after this window is drawn.
        var (color, bold, size) = (title.Normal.TextColor, title.Bold, title.FontSize);
        title.Normal.TextColor = Color.Green;
        title.Bold = true;
        title.FontSize = Math.Max(1, FONT_SIZE - 2);
        // The size is recomputed on each pass while the position carries over in rectFPS. At font
        // size 30 the scale is 2, giving 300 by 125; below 15 the scale stays 1.
        rectFPS.Width = 150 * PanelScale;
        rectFPS.Height = 40 * PanelScale + FONT_SIZE * 1.5f;
        rectFPS = Gui.Window(1, rectFPS, _ =>
        {
            var style = _skin.Label.Clone();
            style.Alignment = TextAnchor.MiddleCenter;
            GuiLayout.Label(FpsText(deltaTime), style);
        }, "Frame Rate", ref _isShowFPS);
        title.Normal.TextColor = color;
        title.Bold = bold;
        title.FontSize = size;
    }

    /// <summary>
    /// A frame time of 0.02 s reads "20.0 ms (50 fps)". Zero, the value before the first
    /// measurement, takes the fixed text and avoids dividing by zero.
    /// </summary>
    internal static string FpsText(float dt) => dt > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", dt * 1000f, 1f / dt)
        : "0.0 ms (0 fps)";

    /// <summary>
    /// Rebuilt on each call, so the screen size and scene name are current, whereas the three
    /// memory sizes are the texts stored by OnEnable.
    /// </summary>
    private string[] SettingLines() =>
    [
        "- Version: " + AppSetting.Version + " (" + AppSetting.BuildNumber.ToString(CultureInfo.InvariantCulture) + ")",
        "- Branch: " + AppSetting.TargetReleaseVersion,
        "- Build at: " + AppSetting.TimeTrigger,
        "- Identifier: " + Application.Identifier,
        "- Device Unique Id: " + SystemInfo.DeviceUniqueIdentifier,
        "- Engine Version: " + Application.EngineVersion,
        "- Tarnel Version: " + AppSetting.TarnelCodeVersion,
        "- Screen: " + Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture),
        "- Scene Name: " + SceneManager.ActiveScene.Name,
        "- Graphics Size: " + graphicSize,
        "- System Size: " + ramSize,
        "- GC Size: " + gcSize,
    ];

    /// <summary>
    /// These arrays supply both the measured texts and the drawn captions, and DrawSettingWindow
    /// ties an action to each index, so reordering one changes what its buttons do.
    /// </summary>
    private static readonly string[] FontButtons = ["Font Up", "Font Down", "Font Default"];
    private static readonly string[] ColorButtons = ["WHITE", "BLUE", "GREEN", "BLACK"];
    private static readonly string[] PanelToggles = ["Show FPS", "No Duplicate Log", "Pause with Log"];

    /// <summary>
    /// The settings panel's rows as the layout stacks them: (style, texts), one control per row or a horizontal
    /// row of buttons. The panel is sized from these rows' measured sizes at the current font.
    /// </summary>
    private List<(GuiStyle Style, string[] Texts)> SettingRows(GuiStyle line, string[] lines)
    {
        var skin = _skin!;
        var rows = new List<(GuiStyle, string[])>();
        // A single text means one control, while several texts mean a horizontal group; ColumnSize
        // tells them apart by the array length alone.
        foreach (var l in lines) rows.Add((line, [l]));
        rows.Add((skin.Box, ["Other Panel"]));
        foreach (var t in PanelToggles) rows.Add((skin.Toggle, [t]));
        rows.Add((skin.Box, ["Font Size Setting"]));
        rows.Add((skin.Button, FontButtons));
        rows.Add((skin.Box, ["Text Color"]));
        rows.Add((skin.Button, ColorButtons));
        return rows;
    }

    /// <summary>Width of controls side by side in a horizontal row, their margins and the skin's spacing included.</summary>
    internal static float RowWidth(GuiSkin skin, params (GuiStyle Style, string Text)[] controls)
    {
        float w = 0;
        for (var i = 0; i < controls.Length; i++)
        {
            var (st, text) = controls[i];
            w += st.CalcSize(text).X;
            // Neighbouring margins overlap, so only the larger counts. Two buttons 50 and 60 wide,
            // with side margins of 4 and a spacing of 2, take 4 + 50 + 6 + 60 + 4 = 124.
            w += i == 0 ? st.Margin.Left : MathF.Max(controls[i - 1].Style.Margin.Right, st.Margin.Left) + skin.Spacing;
        }
        if (controls.Length > 0) w += controls[^1].Style.Margin.Right;
        return w;
    }

    /// <summary>Content size of a column of rows (see <see cref="SettingRows"/>); wrapped texts take the height they need at <paramref name="width"/>.</summary>
    internal static System.Numerics.Vector2 ColumnSize(GuiSkin skin, IReadOnlyList<(GuiStyle Style, string[] Texts)> rows, float width)
    {
        float w = 0, h = 0;
        var prev = new RectOffset();
        for (var i = 0; i < rows.Count; i++)
        {
            var (st, texts) = rows[i];
            float rw, rh;
            RectOffset margin;
            if (texts.Length == 1)
            {
                margin = st.Margin;
                var size = st.CalcSize(texts[0]);
                rw = size.X + margin.Horizontal;
                // Wrapped text is measured at the width left inside its margins. With an infinite
                // width the comparison is never true, so the row keeps its natural one-line size.
                rh = st.WordWrap && rw > width ? st.CalcHeight(texts[0], width - margin.Horizontal) : size.Y;
                if (st.WordWrap) rw = MathF.Min(rw, width);
            }
            else
            {
                // A horizontal group has no margin of its own; its height holds its controls' margins.
                margin = new RectOffset();
                rw = RowWidth(skin, texts.Select(t => (st, t)).ToArray());
                rh = texts.Max(t => st.CalcSize(t).Y) + st.Margin.Vertical;
            }
            w = MathF.Max(w, rw);
            // Vertical margins overlap in the same way: a row 20 high with a top margin of 6,
            // below one with a bottom margin of 4, adds 20 + 6 + 2 at a spacing of 2. The last
            // bottom margin is added after the loop.
            h += rh + (i == 0 ? margin.Top : MathF.Max(prev.Bottom, margin.Top) + skin.Spacing);
            prev = margin;
        }
        h += prev.Bottom;
        return new System.Numerics.Vector2(w, h);
    }

    private void DrawSettingWindow()
    {
        var skin = _skin!;
        var lines = SettingLines();
        var pad = skin.Window.Padding;
        // As wide as its widest row, within the screen; lines too long for the screen wrap.
        var line = skin.Label.Clone();
        // The first measurement finds the natural width and the second, at the final width, the
        // height after wrapping. With a natural width of 500, a 400-pixel screen and 20 of
        // padding, the content becomes 380 wide and wraps.
        var full = ColumnSize(skin, SettingRows(line, lines), float.PositiveInfinity);
        var contentWidth = MathF.Min(full.X, Math.Max(1, Screen.Width - pad.Horizontal));
        // Both the second measurement and the window callback use this same cloned style, so the
        // labels are drawn wrapped exactly as they were measured.
        if (contentWidth < full.X) line.WordWrap = true;
        var size = ColumnSize(skin, SettingRows(line, lines), contentWidth);
        rectSetting.Width = contentWidth + pad.Horizontal;
        rectSetting.Height = MathF.Min(size.Y + pad.Vertical, Math.Max(1, Screen.Height));
        // Brings the window back on screen after it moves or grows. The inner Max matters because
        // Math.Clamp throws when its upper bound is below the lower one.
        rectSetting.X = Math.Clamp(rectSetting.X, 0, Math.Max(0, Screen.Width - rectSetting.Width));
        rectSetting.Y = Math.Clamp(rectSetting.Y, 0, Math.Max(0, Screen.Height - rectSetting.Height));
        rectSetting = Gui.Window(3, rectSetting, _ =>
        {
            foreach (var l in lines) GuiLayout.Label(l, line);

            GuiLayout.Box("Other Panel");
            _isShowFPS = GuiLayout.Toggle(_isShowFPS, PanelToggles[0]);
            _isNoDuplicateLog = GuiLayout.Toggle(_isNoDuplicateLog, PanelToggles[1]);
            _isShowLogOnPause = GuiLayout.Toggle(_isShowLogOnPause, PanelToggles[2]);

            GuiLayout.Box("Font Size Setting");
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button(FontButtons[0])) FONT_SIZE = FONT_SIZE + 1;
            // Stopping at 1 keeps the button from asking for size 0, which the FONT_SIZE setter
            // would refuse with a warning.
            if (GuiLayout.Button(FontButtons[1]) && FONT_SIZE > 1) FONT_SIZE = FONT_SIZE - 1;
            if (GuiLayout.Button(FontButtons[2])) FONT_SIZE = DefaultFontSize();
            GuiLayout.EndHorizontal();

            GuiLayout.Box("Text Color");
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button(ColorButtons[0])) mainColor = Color.White;
            if (GuiLayout.Button(ColorButtons[1])) mainColor = Color.Blue;
            if (GuiLayout.Button(ColorButtons[2])) mainColor = Color.Green;
            if (GuiLayout.Button(ColorButtons[3])) mainColor = Color.Black;
            GuiLayout.EndHorizontal();
        }, "Setting Panel", ref _isShowSetting);
        // Raised on every pass because the console window, drawn later in OnGUI, may cover the
        // same area.
        Gui.BringWindowToFront(3);
    }

    private void DrawConsoleWindow()
    {
        var r = TarnelApplication.Setting.RectScreen;
        // The setting is read as x, y, width and height; null or fewer than four numbers means the
        // whole screen.
        windowRect = r is { Length: >= 4 } ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, Screen.Width, Screen.Height);
        Gui.Window(99, windowRect, DrawConsole, "Tarnel SDK - LogViewer");
        if (background != null) Gui.DrawImage(windowRect, background);
    }

    private void DrawConsole(int id)
    {
        float buttonWidth = FONT_SIZE * 3.5f;
        scrollPos = GuiLayout.BeginScrollView(scrollPos);
        // VisibleEntries returns a new list filled under the lock, so lines arriving during
        // drawing do not disturb this loop. The entries themselves are shared, so showStack
        // survives from pass to pass.
        foreach (var e in VisibleEntries())
        {
            Gui.ContentColor = e.type is LogType.Error or LogType.Exception ? Color.Red
                : e.type == LogType.Warning ? Color.Yellow : mainColor;
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button(e.showStack ? "Less" : "More", GuiLayout.Width(buttonWidth))) e.showStack = !e.showStack;
            var line = _skin!.Label.Clone();
            line.WordWrap = true;
            GuiLayout.Label("[" + e.time + "] " + e.message, line);
            GuiLayout.EndHorizontal();
            if (e.showStack)
            {
                var box = _skin.Box.Clone();
                box.Alignment = TextAnchor.UpperLeft;
                box.WordWrap = true;
                box.RichText = true;
                GuiLayout.Box(e.stackTrace, box);
                if (GuiLayout.Button("Copy", GuiLayout.Width(buttonWidth))) Clipboard.Text = e.message + "\n" + e.stackTrace;
            }
        }
        // Without this reset the controls below would take the colour of the last line drawn.
        Gui.ContentColor = Color.White;
        GuiLayout.EndScrollView();

        // Both numbers are 0-based: with 120 lines the last page reads 2.
        GuiLayout.Box(string.Format(CultureInfo.InvariantCulture, "Filter Console Logger - Current Page: {0}/{1} Page", CurrentPage, LastPage));
        GuiLayout.BeginHorizontal();
        // The lines above are already drawn by now, so a changed filter takes effect on the next
        // pass.
        isEnableLog = GuiLayout.Toggle(isEnableLog, "Log");
        isEnableWarning = GuiLayout.Toggle(isEnableWarning, "Warning");
        isEnableError = GuiLayout.Toggle(isEnableError, "Error");
        isEnableException = GuiLayout.Toggle(isEnableException, "Exception");
        isCollapse = GuiLayout.Toggle(isCollapse, "Collapse");
        GuiLayout.EndHorizontal();

        GuiLayout.Box("Control Panel");
        if (isEnableAdvanceControl)
        {
            GuiLayout.BeginHorizontal();
            // The text field takes what the label, the button and the toggle leave of the window's width.
            var action = isFilterContent ? "Search Log" : "Send Cmd";
            var skin = _skin!;
            // This list has to match the row drawn below. The empty text stands for the field's
            // own fixed share, such as its margins. With a window 800 wide, 20 of padding and 300
            // for the others, the field gets 480.
            var others = RowWidth(skin, (skin.Label, "Enter: "), (skin.TextField, ""), (skin.Button, action), (skin.Toggle, "Filter Log"));
            var field = MathF.Max(FONT_SIZE * 3f, windowRect.Width - skin.Window.Padding.Horizontal - others);
            GuiLayout.Label("Enter: ", GuiLayout.ExpandWidth(false));
            command = GuiLayout.TextField(command, GuiLayout.Width(field));
            // In filter mode the button does nothing, since VisibleEntries already applies the
            // typed text; otherwise the text runs as a command and must be cleared only
            // afterwards.
            if (GuiLayout.Button(action) && !isFilterContent)
            {
                ExecuteCommand(command);
                ScrollToEnd();
                command = "";
            }
            isFilterContent = GuiLayout.Toggle(isFilterContent, "Filter Log");
            GuiLayout.EndHorizontal();
        }

        var tall = GuiLayout.Height(FONT_SIZE * 2.5f);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear", tall)) Clear();
        // The caption follows the engine's time scale rather than a flag of its own, so a pause
        // made elsewhere also shows as "[Resume]".
        if (GuiLayout.Button(Time.TimeScale != 0 ? "[Pause] ||" : "[Resume] I>", tall)) TogglePause();
        if (GuiLayout.Button(isEnableAdvanceControl ? "Hide Advance" : "Show Advance", tall)) isEnableAdvanceControl = !isEnableAdvanceControl;
        if (GuiLayout.Button(_isShowSetting ? "Hide Setting" : "Show Setting", tall)) _isShowSetting = !_isShowSetting;
        // Goes through the property, not the isShowLogs field, so that closing also empties the
        // command line.
        if (GuiLayout.Button("Close", tall)) showLogs = !showLogs;
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("First Page")) CurrentPage = 0;
        if (GuiLayout.Button("Last Page")) CurrentPage = LastPage;
        // The CurrentPage setter clamps, so stepping past either end stays on that page, though
        // the scroll still returns to the top.
        if (GuiLayout.Button("Prev Page")) CurrentPage = CurrentPage - 1;
        if (GuiLayout.Button("Next Page")) CurrentPage = CurrentPage + 1;
        GuiLayout.EndHorizontal();
    }
}
