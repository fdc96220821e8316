using Engine;

namespace Tarnel;

/// <summary>
/// Sends every engine console line and every unhandled exception, as a JSON record, to the log server
/// of the settings (and to the collection endpoint when that is enabled), once a probe found them reachable.
/// </summary>
public sealed class SysLogRuntime : Singleton<SysLogRuntime>
{
    public const string PREFIX_DEFAULT_LEVEL = "INFO";

    /// <summary>Host of the collection endpoint (UDP port 5044); empty turns the collection sink off.</summary>
    public static string CollectionHost { get; set; } = "";
    public const int CollectionPort = 5044;

    private static readonly object _sendGate = new();
    [ThreadStatic] private static bool t_sending;

    internal SyslogRequest? request;
    internal SyslogRequest? tarnelRequest;
    internal bool isRegisterd;

    public string? PrefixValue { get; set; }

    /// <summary>Lines logged while the probes were pending; sent once a sink turns out reachable.</summary>
    [NonSerialized] private List<(string message, string stack, LogType type)>? _early;
    public const int EarlyLineLimit = 500;

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        DontDestroyOnLoad(SceneObject);

        if (SyslogRequest.MaySend())
        {
            _early = new List<(string, string, LogType)>();
            Application.LogMessageReceived += KeepEarly;
        }
        request = new SyslogRequest(AppSetting.LogUrl, AppSetting.LogPort, AppSetting.LogProtocol);
        request.RequestCheckConnect(ok => ModuleHandler.Thread.QueueOnMainThread(() => OnMainChecked(ok)));

        if (AppSetting.EnableCollectEvent && !string.IsNullOrWhiteSpace(CollectionHost))
        {
            tarnelRequest = new SyslogRequest(CollectionHost, CollectionPort, Protocols.UDP);
            tarnelRequest.RequestCheckConnect(ok => ModuleHandler.Thread.QueueOnMainThread(() => OnCollectionChecked(ok)));
        }
    }

    private void OnMainChecked(bool reachable)
    {
        if (this == null) return;
        if (reachable)
        {
            if (AppSetting.EnableVerboseLog) Log.Warning("Tracking logs to Server: " + request!.Url);
            PrefixValue = CreatePrefix();
        }
        Decide();
    }

    private void OnCollectionChecked(bool reachable)
    {
        if (this == null) return;
        if (reachable && AppSetting.IsDebugMode) Log.Warning("Tracking logs to Server: " + CollectionHost);
        Decide();
    }

    private void Decide()
    {
        bool mainDown = request?.IsConnected == false;
        bool collectionDown = tarnelRequest == null || tarnelRequest.IsConnected == false;
        if (mainDown && collectionDown)
        {
            DropEarly();
            Destroy(SceneObject);
            return;
        }
        if ((request?.IsConnected == true || tarnelRequest?.IsConnected == true) && !isRegisterd)
        {
            isRegisterd = true;
            var early = _early;
            DropEarly();
            if (early != null)
            {
                // A worker's line may still be arriving: replay a copy taken under the list's lock.
                (string, string, LogType)[] kept;
                lock (early) kept = early.ToArray();
                foreach (var (m, st, t) in kept) OnLogMessage(m, st, t);
            }
            Application.LogMessageReceived += OnLogMessage;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            TaskScheduler.UnobservedTaskException += OnUnobservedTask;
        }
    }

    private void KeepEarly(string message, string stackTrace, LogType type)
    {
        var early = _early;
        if (early == null) return;
        lock (early)
            if (early.Count < EarlyLineLimit) early.Add((message, stackTrace, type));
    }

    private void DropEarly()
    {
        if (_early == null) return;
        Application.LogMessageReceived -= KeepEarly;
        _early = null;
    }

    protected override void OnDestroy()
    {
        DropEarly();
        if (!isRegisterd) return;
        isRegisterd = false;
        Application.LogMessageReceived -= OnLogMessage;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
    }

    /// <summary>Device, product (twice) and environment names without white space, then ".INFO".</summary>
    public string CreatePrefix()
    {
        var d = SysLogDetail.Instance.WithMessage("", "", PREFIX_DEFAULT_LEVEL);
        return NoBlanks(d.deviceName) + " " + NoBlanks(d.appName) + " " + NoBlanks(d.appName) + " "
            + NoBlanks(d.environment) + "." + PREFIX_DEFAULT_LEVEL;
    }

    public string GetFormatPrefix(LogType type) => (PrefixValue ?? "").Replace(PREFIX_DEFAULT_LEVEL, type.ToString());

    private static string NoBlanks(string s) => string.Concat((s ?? "").Where(c => !char.IsWhiteSpace(c)));

    internal void OnLogMessage(string message, string stackTrace, LogType type)
    {
        // Lines raised while a line is being sent (a failing sink logs its failure) are not sent again.
        if (t_sending) return;
        t_sending = true;
        try
        {
            lock (_sendGate)
            {
                if (request is { IsConnected: true } or { IsSuspended: true })
                {
                    if (AppSetting.LogProtocol == Protocols.Rsyslog)
                        request.Send(GetFormatPrefix(type) + " ", message, stackTrace, type.ToString());
                    else
                        request.Send("", message, stackTrace, type.ToString());
                }
                tarnelRequest?.Send("", message, stackTrace, type.ToString());
            }
        }
        catch (Exception)
        {
            // never back into the engine's console
        }
        finally { t_sending = false; }
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        if (Describe(args?.ExceptionObject, args?.IsTerminating ?? false) is { } d)
            OnLogMessage(d.message, d.stackTrace, LogType.Exception);
    }

    private void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        if (Describe(args.Exception, false) is { } d)
            OnLogMessage(d.message, d.stackTrace, LogType.Exception);
    }

    /// <summary>The line for an unhandled exception of any exception class; null when there is none.</summary>
    internal static (string message, string stackTrace)? Describe(object? thrown, bool terminating)
    {
        if (thrown is not Exception e) return null;
        try
        {
            return ((terminating ? "LogUnhandledException: " : "LogHandledException: ") + e.Message, e.StackTrace ?? "");
        }
        catch (Exception f)
        {
            return ("HandleUnresolvedException: " + f.Message, f.StackTrace ?? "");
        }
    }

    internal static void Reset()
    {
        CollectionHost = "";
        SysLogDetail.Reset();
    }
}
