using System.Globalization;
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>
/// The in-app developer console: keeps the engine's console lines and shows them, paged and filtered,
/// with stack traces, a command line, a frame-rate panel and a settings panel.
/// Opened with the back-quote key or a hidden tap gesture (one tap top-left, then three top-right).
/// </summary>
public sealed partial class LogViewer : Singleton<LogViewer>
{
    /// <summary>Key of the command name in the map of <see cref="ParseCommandText"/>.</summary>
    public const string COMMAND_KEY = "$COMMAND$";
    /// <summary>A key kept for callers' command maps; the console itself never writes or reads it.</summary>
    public const string COMMAND_RETURN = "$RETURN$";
    /// <summary>Lines per page of the console.</summary>
    public const int NUMBER_ITEM_PAGE = 50;
    /// <summary>A line count kept for callers; the console itself does not use it.</summary>
    public const int NUMBER_LINE = 16;

    /// <summary>The text the "help" command writes to the console.</summary>
    public const string HelpText =
        "List commands enable with LogViewer \n\n\tclose                \t\t\t\tClose windows\n\n\tcls                  \t\t\t\tClear log\n\n\thelp                 \t\t\t\tShow help command\n\n\tfont size=15         \t\tChange font size\n\n\tsetting limit=100    \t\tLimit line of log viewer\n\n";

    /// <summary>Replaces the opening gesture when set.</summary>
    public Action? onCheckActiveLog;
    /// <summary>Called after every command: name, parameters, full text.</summary>
    public Action<string, Dictionary<string, string>, string>? onExecuteCommand;
    /// <summary>The key that opens and closes the console (back-quote unless changed).</summary>
    public KeyCode toggleKey = KeyCode.BackQuote;

    [NonSerialized] private int _limitLine = 2000;
    [NonSerialized] private int _fontSize = 15;
    [NonSerialized] internal bool _isShowFPS;
    [NonSerialized] internal float deltaTime;
    [NonSerialized] internal bool _isShowSetting;
    [NonSerialized] private bool _isNoDuplicateLog;
    [NonSerialized] internal bool _isShowLogOnPause = true;
    [NonSerialized] internal string gcSize = "", ramSize = "", graphicSize = "";
    [NonSerialized] private int _currentPage;
    [NonSerialized] internal readonly List<ConsoleMessage> entries = new();
    [NonSerialized] private bool isShowLogs;
    [NonSerialized] internal bool isCollapse;
    [NonSerialized] internal bool isEnableLog = true, isEnableWarning = true, isEnableError = true, isEnableException = true;
    [NonSerialized] internal string command = "";
    [NonSerialized] internal Vector2 scrollPos;
    [NonSerialized] internal int margin;
    [NonSerialized] internal bool isEnableAdvanceControl;
    [NonSerialized] internal bool isFilterContent = true;
    [NonSerialized] internal Color mainColor = Color.White;
    [NonSerialized] internal Rect rectFPS = new(20, 20, 150, 40);
    [NonSerialized] internal Rect rectSetting = new(20, 80, 350, 430);
    [NonSerialized] private bool isRegisterLog;
    [NonSerialized] private int _countTouch;
    [NonSerialized] private float _timeCountDown;

    /// <summary>Most lines kept (2000 by default; the oldest go first); values of 0 or less are refused with a warning.</summary>
    public int LIMIT_LINE
    {
        get => _limitLine;
        set { if (value > 0) _limitLine = value; else Log.Warning("[LogViewer] The line limit must be positive."); }
    }

    /// <summary>Font size of the console in canvas pixels (<see cref="DefaultFontSize"/> when enabled); values of 0 or less are refused with a warning.</summary>
    public int FONT_SIZE
    {
        get => _fontSize;
        set { if (value > 0) _fontSize = value; else Log.Warning("[LogViewer] The font size must be positive."); }
    }

    /// <summary>When on, a line whose message equals a kept line's is not added.</summary>
    public bool IsNoDuplicateLog { get => _isNoDuplicateLog; set => _isNoDuplicateLog = value; }
    /// <summary>Whether the frame-rate panel is drawn (on at start in a debug build with debug settings).</summary>
    public bool IsShowFPS { get => _isShowFPS; set => _isShowFPS = value; }
    /// <summary>Every kept line, oldest first, at most <see cref="LIMIT_LINE"/>.</summary>
    public IReadOnlyList<ConsoleMessage> Entries => entries;

    /// <summary>The page shown, 0-based; set values are clamped to 0..<see cref="LastPage"/> and the scroll goes back to the top.</summary>
    public int CurrentPage
    {
        get => _currentPage;
        set
        {
            _currentPage = Math.Clamp(value, 0, entries.Count / NUMBER_ITEM_PAGE);
            scrollPos = Vector2.Zero;
        }
    }

    /// <summary>Whether the console window is open; closing it empties the command line.</summary>
    public bool showLogs
    {
        get => isShowLogs;
        set
        {
            isShowLogs = value;
            if (value) margin = Screen.Height * 9 / 160;
            else command = "";
        }
    }

    /// <summary>Taps counted so far of the opening gesture; a count above 0 (re)starts the 1 s window of <see cref="TimeCountDown"/>.</summary>
    public int CountTouch
    {
        get => _countTouch;
        set { _countTouch = value; if (value > 0) _timeCountDown = 1f; }
    }

    /// <summary>Seconds left to finish the opening gesture; at 0 or below the tap count starts over.</summary>
    public float TimeCountDown
    {
        get => _timeCountDown;
        set { _timeCountDown = value; if (value <= 0) _countTouch = 0; }
    }

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        DontDestroyOnLoad(SceneObject);
        RegisterLog();
        if (Application.IsDebugBuild && TarnelApplication.Setting.IsDebug) _isShowFPS = true;
    }

    protected override void OnEnable()
    {
        _fontSize = DefaultFontSize();
        graphicSize = Utilities.SizeSuffix(512L * 1024 * 1024, 2);
        ramSize = Utilities.SizeSuffix((long)SystemInfo.SystemMemorySizeMb * 1024 * 1024, 2);
        GC.Collect();
        gcSize = Utilities.SizeSuffix(GC.GetTotalMemory(true), 2);
    }

    protected override void OnDestroy() => UnregisterLog();

    /// <summary>3% of the shorter screen side, rounded half to even, within 14..50.</summary>
    public static int DefaultFontSize() =>
        Math.Clamp((int)Math.Round(Math.Min(Screen.Width, Screen.Height) * 0.03, MidpointRounding.ToEven), 14, 50);

    /// <summary>Starts capturing the engine's console lines and unhandled exceptions (once; further calls do nothing).</summary>
    public void RegisterLog()
    {
        if (isRegisterLog) return;
        isRegisterLog = true;
        Application.LogMessageReceived += HandleLog;
        AppDomain.CurrentDomain.UnhandledException += HandleUnhandled;
    }

    /// <summary>Stops the capture that <see cref="RegisterLog"/> started; kept lines stay.</summary>
    public void UnregisterLog()
    {
        if (!isRegisterLog) return;
        isRegisterLog = false;
        Application.LogMessageReceived -= HandleLog;
        AppDomain.CurrentDomain.UnhandledException -= HandleUnhandled;
    }

    internal bool IsRegistered => isRegisterLog;

    private void HandleUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        if (SysLogRuntime.Describe(args?.ExceptionObject, args?.IsTerminating ?? false) is { } d)
            HandleLog(d.message, d.stackTrace, LogType.Exception);
    }

    internal void HandleLog(string message, string stackTrace, LogType type)
    {
        lock (entries)
        {
            if (_isNoDuplicateLog && entries.Any(e => e.message == message)) return;
            entries.Add(new ConsoleMessage(DateTime.Now.ToString("hh:mm:ss", CultureInfo.InvariantCulture), message ?? "", stackTrace ?? "", type));
            while (entries.Count > _limitLine) entries.RemoveAt(0);
        }
    }

    /// <summary>Drops every kept line and shows page 0.</summary>
    public void Clear()
    {
        lock (entries) entries.Clear();
        CurrentPage = 0;
    }

    /// <summary>Index of the last page: line count / 50.</summary>
    public int LastPage => entries.Count / NUMBER_ITEM_PAGE;

    /// <summary>The lines the current page shows after collapse, level and text filters.</summary>
    public List<ConsoleMessage> VisibleEntries()
    {
        var list = new List<ConsoleMessage>();
        lock (entries)
        {
            if (entries.Count == 0) return list;
            int start = Math.Clamp(_currentPage * NUMBER_ITEM_PAGE, 0, entries.Count - 1);
            int end = Math.Min(start + NUMBER_ITEM_PAGE, entries.Count);
            bool textFilter = isEnableAdvanceControl && isFilterContent && !string.IsNullOrEmpty(command);
            for (int i = start; i < end; i++)
            {
                var e = entries[i];
                if (isCollapse && i > 0 && entries[i - 1].message == e.message) continue;
                if (!LevelShown(e.type)) continue;
                if (textFilter && !e.message.Contains(command, StringComparison.Ordinal)) continue;
                list.Add(e);
            }
        }
        return list;
    }

    private bool LevelShown(LogType t) => t switch
    {
        LogType.Log => isEnableLog,
        LogType.Warning => isEnableWarning,
        LogType.Error => isEnableError,
        LogType.Exception => isEnableException,
        _ => true,
    };

    protected override void Update()
    {
        if (_isShowFPS) deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

        if (Input.GetKeyUp(toggleKey)
            || (Input.GetKeyDown(toggleKey) && Input.GetKey(KeyCode.LeftControl) && Input.GetKey(KeyCode.LeftShift)))
            showLogs = !showLogs;

        if (showLogs)
        {
            if (Input.GetKeyDown(KeyCode.Return))
            {
                ScrollToEnd();
                if (!string.IsNullOrEmpty(command)) ExecuteCommand(command);
            }
            if (showLogs) return;
        }

        if (onCheckActiveLog != null) onCheckActiveLog();
        else CheckGesture();
    }

    internal void ScrollToEnd() => scrollPos = new Vector2(0, margin * (float)entries.Count);

    private void CheckGesture()
    {
        Vector2? tap = null;
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) tap = Input.GetTouch(0).Position;
        else if (Input.GetMouseButtonDown(0)) tap = Input.MousePosition;

        bool counted = false;
        if (tap is { } p)
        {
            float w = Screen.Width / 4f, h = Screen.Height / 4f;
            var topLeft = new Rect(1, 0, w, h);
            var topRight = new Rect(Screen.Width - w, 0, w, h);
            if (_countTouch == 0)
            {
                if (topLeft.Contains(p)) { CountTouch = 1; counted = true; }
            }
            else if (_timeCountDown > 0 && topRight.Contains(p))
            {
                CountTouch = _countTouch + 1;
                counted = true;
                if (_countTouch > 3)
                {
                    showLogs = true;
                    _countTouch = 0;
                    _timeCountDown = 0;
                }
            }
        }
        if (!counted && _countTouch > 0) TimeCountDown = _timeCountDown - Time.UnscaledDeltaTime;
    }

    // ---- commands ----

    /// <summary>Splits a command line into its lower-cased name (under <see cref="COMMAND_KEY"/>) and key=value parameters.</summary>
    public static Dictionary<string, string> ParseCommandText(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        text = (text ?? "").Trim();
        int blank = text.IndexOf(' ');
        if (blank < 0)
        {
            result[COMMAND_KEY] = text;
            return result;
        }
        result[COMMAND_KEY] = text[..blank].Trim().ToLowerInvariant();
        foreach (var piece in text[(blank + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            var key = parts[0].Trim().ToLowerInvariant();
            result.TryAdd(key, parts[1]);
        }
        return result;
    }

    /// <summary>The command name of a parsed map, or "" when it has none.</summary>
    public static string GetCommand(Dictionary<string, string> parameters) =>
        parameters.TryGetValue(COMMAND_KEY, out var c) ? c : "";

    /// <summary>
    /// The text of parameter <paramref name="name"/> (matched without case), else <paramref name="defaultValue"/> as
    /// invariant text ("" for null).
    /// </summary>
    public static string GetParam(Dictionary<string, string> parameters, string name, object? defaultValue = null) =>
        parameters.TryGetValue((name ?? "").Trim().ToLowerInvariant(), out var v)
            ? v
            : Convert.ToString(defaultValue, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Runs a command line: "cls", "close", "help", "font size=N", "setting limit=N" and "web TEXT" act here; every
    /// command, known or not, then goes to <see cref="onExecuteCommand"/> (a handler that throws is logged).
    /// </summary>
    public void ExecuteCommand(string text)
    {
        text ??= "";
        var parameters = ParseCommandText(text);
        var cmd = GetCommand(parameters);
        switch (cmd)
        {
            case "cls":
                Clear();
                break;
            case "web":
                var t = text.Trim();
                Debug.LogError(t.Length > 4 ? t[4..] : "");
                break;
            case "font":
                if (int.TryParse(GetParam(parameters, "size"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var size))
                    FONT_SIZE = size;
                break;
            case "close":
                showLogs = false;
                command = "";
                break;
            case "help":
                Debug.Log(HelpText);
                break;
            case "setting":
                if (int.TryParse(GetParam(parameters, "limit"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var limit))
                    LIMIT_LINE = limit;
                break;
            case "watch":
            case "check":
                break;
        }
        try { onExecuteCommand?.Invoke(cmd, parameters, text); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Pauses or resumes the game; with "Pause with Log" off the capture stops while paused.</summary>
    internal void TogglePause()
    {
        if (Time.TimeScale != 0)
        {
            Time.TimeScale = 0;
            if (!_isShowLogOnPause) UnregisterLog();
        }
        else
        {
            Time.TimeScale = 1;
            RegisterLog();
        }
    }
}
