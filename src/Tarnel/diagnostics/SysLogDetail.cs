/*
 * Builds the JSON text that the log sinks send for each line. The first read of Instance captures
 * the build and device facts into one shared object. After that, SyslogRequest.GetJsonFormat calls
 * WithMessage to overwrite the per-line fields and then ToJson to serialize the whole record.
 * Because that object is shared and mutable, ToJson has to run before the next WithMessage;
 * SysLogRuntime.OnLogMessage holds its send lock across both. Reset drops the object, so the next
 * read captures again.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Tarnel;

/// <summary>
/// The one record sent with every log line: facts about the build and the device, captured once,
/// and the message part, rewritten per line. Keys keep their declaration order in the JSON.
/// </summary>
public sealed class SysLogDetail
{
    /// <summary>
    /// Null until the first read of Instance and again after Reset. If Capture throws, nothing is
    /// assigned and the next read tries once more.
    /// </summary>
    private static SysLogDetail? _instance;

    /// <summary>
    /// Field names double as JSON keys through nameof in ToJson, so renaming one changes what the
    /// log server receives.
    /// </summary>
    public string runtimeId = "";
    public string gitBranch = "";
    public string gitCommit = "";
    public string buildTime = "";
    public string appName = "";
    public string company = "";
    public string identifier = "";
    public string ipAddress = "";
    public string sysLang = "";
    public string internet = "";
    public string platform = "";
    public string engineVersion = "";
    public string cloudProjectId = "";
    public string environment = "";
    public string tnAPIUrl = "";
    public string tnSocketUrl = "";
    public string tnLogUrl = "";
    public string tnPublicKey = "";
    public string tnCodeVersion = "";
    public string tnVersion = "";
    public string appVersion = "";
    public bool isDevelopment;
    public string screenSize = "";
    public float screenDpi;
    public int targetFrameRate;
    public string deviceName = "";
    public string deviceModel = "";
    public string deviceOS = "";
    public string deviceId = "";
    /// <summary>
    /// From here down the fields belong to a single line and are set by WithMessage; the ones above
    /// keep their captured values.
    /// </summary>
    public float sinceStart;
    public string sceneName = "";
    public string logType = "";
    public string message = "";
    public string trace = "";

    /// <summary>The shared record, built on first use.</summary>
    public static SysLogDetail Instance => _instance ??= Capture();

    /// <summary>
    /// Values that can change while running, such as internet or targetFrameRate, stay as they were
    /// at capture. GetLocalIPAddress does a blocking name lookup, so the first reader of Instance
    /// waits for it, and ipAddress may hold the host name when that lookup fails. A fresh GUID per
    /// capture ties together the lines of one run.
    /// </summary>
    private static SysLogDetail Capture()
    {
        // Keeps the composed texts independent of the device's language: host "logs", port 514 and
        // protocol UDP give "logs:514 [UDP]", and a 1920 by 1080 screen gives "1920x1080".
        var inv = CultureInfo.InvariantCulture;
        return new SysLogDetail
        {
            runtimeId = Guid.NewGuid().ToString("D"),
            gitBranch = AppSetting.TargetReleaseVersion ?? "",
            gitCommit = AppSetting.LastCommitHash ?? "",
            buildTime = AppSetting.TimeTrigger ?? "",
            appName = Application.ProductName,
            company = Application.CompanyName,
            identifier = Application.Identifier,
            ipAddress = NetworkUtil.GetLocalIPAddress(),
            sysLang = Application.SystemLanguage,
            internet = Application.InternetReachability.ToString(),
            platform = Application.Platform.ToString(),
            engineVersion = Application.EngineVersion,
            cloudProjectId = Application.CloudProjectId,
            environment = AppSetting.EnvironmentName ?? "",
            tnAPIUrl = string.Format(inv, "{0}:{1} [{2}]", AppSetting.HttpUrl, AppSetting.HttPort, AppSetting.WebProtocol),
            tnSocketUrl = string.Format(inv, "{0}:{1} [{2}]", AppSetting.SocketUrl, AppSetting.SocketPort, AppSetting.SocketProtocol),
            tnLogUrl = string.Format(inv, "{0}:{1} [{2}]", AppSetting.LogUrl, AppSetting.LogPort, AppSetting.LogProtocol),
            tnPublicKey = AppSetting.PublicKey ?? "",
            tnCodeVersion = AppSetting.TarnelCodeVersion ?? "",
            tnVersion = string.Format(inv, "{0} (build {1})", AppSetting.Version, AppSetting.BuildNumber),
            appVersion = Application.Version,
            isDevelopment = Application.IsDebugBuild,
            screenSize = string.Format(inv, "{0}x{1}", Screen.Width, Screen.Height),
            screenDpi = Screen.Dpi,
            targetFrameRate = Application.TargetFrameRate,
            deviceName = SystemInfo.DeviceName,
            deviceModel = SystemInfo.DeviceModel,
            deviceOS = SystemInfo.OperatingSystem,
            deviceId = SystemInfo.DeviceUniqueIdentifier,
        };
    }

    /// <summary>Rewrites the per-line part and returns the shared record.</summary>
    public SysLogDetail WithMessage(string? message, string? trace = "", string type = "INFO")
    {
        // Time and scene are read when the record is built, not when the line was logged, so early
        // lines replayed by SysLogRuntime carry the moment of their replay.
        sinceStart = Time.RealtimeSinceStartup;
        sceneName = SceneManager.ActiveScene.Name;
        logType = type;
        // The parameters hide the fields of the same name, hence "this". Null becomes an empty
        // text and outer white space goes: " disk full\n" is stored as "disk full".
        this.message = (message ?? "").Trim();
        this.trace = (trace ?? "").Trim();
        return this;
    }

    private static readonly JsonWriterOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One flat JSON object with the keys in declaration order.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream(1024);
        // The inner block disposes the writer, which flushes its buffered output into the stream;
        // reading the stream before that would miss data.
        using (var w = new Utf8JsonWriter(ms, _options))
        {
            // The key order is simply the order of these calls. A new field needs its own call
            // here, or it never reaches the server.
            w.WriteStartObject();
            w.WriteString(nameof(runtimeId), runtimeId);
            w.WriteString(nameof(gitBranch), gitBranch);
            w.WriteString(nameof(gitCommit), gitCommit);
            w.WriteString(nameof(buildTime), buildTime);
            w.WriteString(nameof(appName), appName);
            w.WriteString(nameof(company), company);
            w.WriteString(nameof(identifier), identifier);
            w.WriteString(nameof(ipAddress), ipAddress);
            w.WriteString(nameof(sysLang), sysLang);
            w.WriteString(nameof(internet), internet);
            w.WriteString(nameof(platform), platform);
            w.WriteString(nameof(engineVersion), engineVersion);
            w.WriteString(nameof(cloudProjectId), cloudProjectId);
            w.WriteString(nameof(environment), environment);
            w.WriteString(nameof(tnAPIUrl), tnAPIUrl);
            w.WriteString(nameof(tnSocketUrl), tnSocketUrl);
            w.WriteString(nameof(tnLogUrl), tnLogUrl);
            w.WriteString(nameof(tnPublicKey), tnPublicKey);
            w.WriteString(nameof(tnCodeVersion), tnCodeVersion);
            w.WriteString(nameof(tnVersion), tnVersion);
            w.WriteString(nameof(appVersion), appVersion);
            w.WriteBoolean(nameof(isDevelopment), isDevelopment);
            w.WriteString(nameof(screenSize), screenSize);
            // Utf8JsonWriter throws on NaN or infinity, and inside SyslogRequest.Send that
            // exception would mark the sink as failed, so floats go through WriteFloat.
            WriteFloat(w, nameof(screenDpi), screenDpi);
            w.WriteNumber(nameof(targetFrameRate), targetFrameRate);
            w.WriteString(nameof(deviceName), deviceName);
            w.WriteString(nameof(deviceModel), deviceModel);
            w.WriteString(nameof(deviceOS), deviceOS);
            w.WriteString(nameof(deviceId), deviceId);
            WriteFloat(w, nameof(sinceStart), sinceStart);
            w.WriteString(nameof(sceneName), sceneName);
            w.WriteString(nameof(logType), logType);
            w.WriteString(nameof(message), message);
            w.WriteString(nameof(trace), trace);
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array without copying it, including unused space at
        // the end, so the decoding is limited to Length.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    // JSON has no NaN or infinity: such values are sent as 0.
    private static void WriteFloat(Utf8JsonWriter w, string name, float v) =>
        w.WriteNumber(name, float.IsFinite(v) ? v : 0f);

    /// <summary>
    /// SysLogRuntime.Reset calls this; the next record then gets a new runtimeId and freshly read
    /// settings.
    /// </summary>
    internal static void Reset() => _instance = null;
}
