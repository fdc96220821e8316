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

    private GuiSkin ConsoleSkin()
    {
        _skin ??= GuiSkin.CreateDefault();
        foreach (var s in _skin.Styles()) s.FontSize = FONT_SIZE;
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
            Gui.Color = prevColor;
            Gui.Skin = null!;
        }
    }

    private void DrawFpsWindow()
    {
        var title = _skin!.WindowTitle;
        var (color, bold, size) = (title.Normal.TextColor, title.Bold, title.FontSize);
        title.Normal.TextColor = Color.Green;
        title.Bold = true;
        title.FontSize = Math.Max(1, FONT_SIZE - 2);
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

    internal static string FpsText(float dt) => dt > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", dt * 1000f, 1f / dt)
        : "0.0 ms (0 fps)";

    private void DrawSettingWindow()
    {
        rectSetting.Width = FONT_SIZE * 24;
        rectSetting.Height = FONT_SIZE * 37;
        rectSetting = Gui.Window(3, rectSetting, _ =>
        {
            GuiLayout.Label("- Version: " + AppSetting.Version + " (" + AppSetting.BuildNumber.ToString(CultureInfo.InvariantCulture) + ")");
            GuiLayout.Label("- Branch: " + AppSetting.TargetReleaseVersion);
            GuiLayout.Label("- Build at: " + AppSetting.TimeTrigger);
            GuiLayout.Label("- Identifier: " + Application.Identifier);
            GuiLayout.Label("- Device Unique Id: " + SystemInfo.DeviceUniqueIdentifier);
            GuiLayout.Label("- Engine Version: " + Application.EngineVersion);
            GuiLayout.Label("- Tarnel Version: " + AppSetting.TarnelCodeVersion);
            GuiLayout.Label("- Screen: " + Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture));
            GuiLayout.Label("- Scene Name: " + SceneManager.ActiveScene.Name);
            GuiLayout.Label("- Graphics Size: " + graphicSize);
            GuiLayout.Label("- System Size: " + ramSize);
            GuiLayout.Label("- GC Size: " + gcSize);

            GuiLayout.Box("Other Panel");
            _isShowFPS = GuiLayout.Toggle(_isShowFPS, "Show FPS");
            _isNoDuplicateLog = GuiLayout.Toggle(_isNoDuplicateLog, "No Duplicate Log");
            _isShowLogOnPause = GuiLayout.Toggle(_isShowLogOnPause, "Pause with Log");

            GuiLayout.Box("Font Size Setting");
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button("Font Up")) { FONT_SIZE = FONT_SIZE + 1; rectSetting.Height += 35; }
            if (GuiLayout.Button("Font Down") && FONT_SIZE > 1) { FONT_SIZE = FONT_SIZE - 1; rectSetting.Height -= 35; }
            if (GuiLayout.Button("Font Default")) FONT_SIZE = DefaultFontSize();
            GuiLayout.EndHorizontal();

            GuiLayout.Box("Text Color");
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button("WHITE")) mainColor = Color.White;
            if (GuiLayout.Button("BLUE")) mainColor = Color.Blue;
            if (GuiLayout.Button("GREEN")) mainColor = Color.Green;
            if (GuiLayout.Button("BLACK")) mainColor = Color.Black;
            GuiLayout.EndHorizontal();
        }, "Setting Panel", ref _isShowSetting);
        Gui.BringWindowToFront(3);
    }

    private void DrawConsoleWindow()
    {
        var r = TarnelApplication.Setting.RectScreen;
        windowRect = r is { Length: >= 4 } ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, Screen.Width, Screen.Height);
        Gui.Window(99, windowRect, DrawConsole, "Tarnel SDK - LogViewer");
        if (background != null) Gui.DrawImage(windowRect, background);
    }

    private void DrawConsole(int id)
    {
        float buttonWidth = FONT_SIZE * 3.5f;
        scrollPos = GuiLayout.BeginScrollView(scrollPos);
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
        Gui.ContentColor = Color.White;
        GuiLayout.EndScrollView();

        GuiLayout.Box(string.Format(CultureInfo.InvariantCulture, "Filter Console Logger - Current Page: {0}/{1} Page", CurrentPage, LastPage));
        GuiLayout.BeginHorizontal();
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
            GuiLayout.Label("Enter: ", GuiLayout.ExpandWidth(false));
            command = GuiLayout.TextField(command, GuiLayout.MinWidth(Screen.Width / 2f));
            if (GuiLayout.Button(isFilterContent ? "Search Log" : "Send Cmd") && !isFilterContent)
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
        if (GuiLayout.Button(Time.TimeScale != 0 ? "[Pause] ||" : "[Resume] I>", tall)) TogglePause();
        if (GuiLayout.Button(isEnableAdvanceControl ? "Hide Advance" : "Show Advance", tall)) isEnableAdvanceControl = !isEnableAdvanceControl;
        if (GuiLayout.Button(_isShowSetting ? "Hide Setting" : "Show Setting", tall)) _isShowSetting = !_isShowSetting;
        if (GuiLayout.Button("Close", tall)) showLogs = !showLogs;
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("First Page")) CurrentPage = 0;
        if (GuiLayout.Button("Last Page")) CurrentPage = LastPage;
        if (GuiLayout.Button("Prev Page")) CurrentPage = CurrentPage - 1;
        if (GuiLayout.Button("Next Page")) CurrentPage = CurrentPage + 1;
        GuiLayout.EndHorizontal();
    }
}
