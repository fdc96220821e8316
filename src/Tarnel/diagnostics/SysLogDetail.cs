using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;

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

    /// <summary>One flat JSON object with the keys in declaration order.</summary>
    public string ToJson()
    {
        var sw = new StringWriter(new StringBuilder(1024), CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(sw))
        {
            w.WriteStartObject();
            WriteText(w, nameof(runtimeId), runtimeId);
            WriteText(w, nameof(gitBranch), gitBranch);
            WriteText(w, nameof(gitCommit), gitCommit);
            WriteText(w, nameof(buildTime), buildTime);
            WriteText(w, nameof(appName), appName);
            WriteText(w, nameof(company), company);
            WriteText(w, nameof(identifier), identifier);
            WriteText(w, nameof(ipAddress), ipAddress);
            WriteText(w, nameof(sysLang), sysLang);
            WriteText(w, nameof(internet), internet);
            WriteText(w, nameof(platform), platform);
            WriteText(w, nameof(engineVersion), engineVersion);
            WriteText(w, nameof(cloudProjectId), cloudProjectId);
            WriteText(w, nameof(environment), environment);
            WriteText(w, nameof(tnAPIUrl), tnAPIUrl);
            WriteText(w, nameof(tnSocketUrl), tnSocketUrl);
            WriteText(w, nameof(tnLogUrl), tnLogUrl);
            WriteText(w, nameof(tnPublicKey), tnPublicKey);
            WriteText(w, nameof(tnCodeVersion), tnCodeVersion);
            WriteText(w, nameof(tnVersion), tnVersion);
            WriteText(w, nameof(appVersion), appVersion);
            w.WritePropertyName(nameof(isDevelopment));
            w.WriteValue(isDevelopment);
            WriteText(w, nameof(screenSize), screenSize);
            WriteFloat(w, nameof(screenDpi), screenDpi);
            w.WritePropertyName(nameof(targetFrameRate));
            w.WriteValue(targetFrameRate);
            WriteText(w, nameof(deviceName), deviceName);
            WriteText(w, nameof(deviceModel), deviceModel);
            WriteText(w, nameof(deviceOS), deviceOS);
            WriteText(w, nameof(deviceId), deviceId);
            WriteFloat(w, nameof(sinceStart), sinceStart);
            WriteText(w, nameof(sceneName), sceneName);
            WriteText(w, nameof(logType), logType);
            WriteText(w, nameof(message), message);
            WriteText(w, nameof(trace), trace);
            w.WriteEndObject();
        }
        return sw.ToString();
    }

    // Shortest round-trip text; JSON has no NaN or infinity: such values are sent as 0.
    private static void WriteFloat(JsonTextWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        w.WriteRawValue((float.IsFinite(v) ? v : 0f).ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteText(JsonTextWriter w, string name, string? value)
    {
        w.WritePropertyName(name);
        if (value == null) w.WriteNull();
        else w.WriteRawValue(Quote(value));
    }

    /// <summary>
    /// The sinks' string form: quote, backslash and the short control escapes (\b \f \n \r \t); \uXXXX with
    /// upper-case digits for the other controls, spaces other than U+0020, line and paragraph separators, U+FEFF,
    /// private-use and unassigned characters and both halves of a supplementary character; a lone surrogate becomes
    /// \uFFFD. Everything else, HTML-sensitive characters included, is written as it is.
    /// </summary>
    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c is >= ' ' and < '\u007F') sb.Append(c);
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        AppendUnicode(sb, c);
                        AppendUnicode(sb, s[++i]);
                    }
                    else if (char.IsSurrogate(c)) AppendUnicode(sb, '\uFFFD');
                    else if (IsEscaped(c)) AppendUnicode(sb, c);
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    private static bool IsEscaped(char c) => c == '\uFEFF' || CharUnicodeInfo.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => true,
        UnicodeCategory.SpaceSeparator => c != ' ',
        _ => false,
    };

    private static void AppendUnicode(StringBuilder sb, char c) =>
        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));

    /// <summary>
    /// SysLogRuntime.Reset calls this; the next record then gets a new runtimeId and freshly read
    /// settings.
    /// </summary>
    internal static void Reset() => _instance = null;
}
