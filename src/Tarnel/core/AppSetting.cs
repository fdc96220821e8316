/*
 * Holds the process-wide settings as one lazily loaded object, with static properties that read
 * and write its fields. The first access to Instance loads the resource, and a loaded object
 * passes through Normalize before it is handed out. Connection, version and extra-info reads go
 * through the selected distributor, so they follow a change of the index at once. Setters change
 * only the object in memory; ToJson gives its text. Reset drops the object, and the next access
 * loads again.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Tarnel;

/// <summary>
/// The settings resource "TarnelSetting": distributors, switches, build information. Loaded once from the
/// engine's resources (a stored <see cref="AppSetting"/> or a JSON text); a missing or unreadable resource
/// gives the defaults. Signing passwords are never shipped: blank fields fall back to environment variables.
/// </summary>
public sealed class AppSetting
{
    /// <summary>
    /// In a custom format '/' and ':' stand for the culture's own separators, so the invariant
    /// culture is needed to get exactly these characters.
    /// </summary>
    public const string DATE_TIME_FORMAT = "yyyy/MM/dd HH:mm:ss.fff.zzz";
    public const string settingsAssetName = "TarnelSetting";
    public const string settingsAssetFolder = "Resources";
    public const string settingsAssetExtension = ".asset";

    /// <summary>Environment variables read when the stored signing passwords are blank.</summary>
    public const string KeystorePassVariable = "TARNEL_KEYSTORE_PASS";
    public const string KeyaliasPassVariable = "TARNEL_KEYALIAS_PASS";

    /// <summary>
    /// Replace matters for the distributors list, which already holds "Development" when an object
    /// is created: by default Json.NET adds to an existing list, so a text with two distributors
    /// would give three and index 0 would select the built-in one. Enums are written by name.
    /// </summary>
    private static readonly JsonSerializerSettings _json = new()
    {
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Culture = CultureInfo.InvariantCulture,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Converters = { new StringEnumConverter() },
    };

    private static AppSetting? _instance;

    /// <summary>
    /// These public field names are also the JSON names. Renaming one makes stored texts lose that
    /// value silently, because unknown members are ignored and the field keeps its default.
    /// </summary>
    public string publicKey = "";
    /// <summary>
    /// One entry from the start, so Selection works with index 0 on plain defaults, which do not
    /// pass through Normalize.
    /// </summary>
    public List<Distributor> distributors = new() { new Distributor("Development") };
    public int selectedDistributeIndex;
    public bool isUseKeystore;
    public string keystoreName = "";
    public string keystorePass = "";
    public string keyaliasName = "";
    public string keyaliasPass = "";
    public bool isUseIOSProfile;
    public string profileTeamId = "";
    public string profileProvisioningId = "";
    public bool isDebugMode;
    public bool enableVerboseLog = true;
    public bool enableLogViewer = true;
    public bool enableSyslogRelease;
    public bool enableAutoAnalytic;
    public bool enableCollectEvent;
    public string timeTrigger = "";
    public string gitBranchName = "";
    public string gitCommit = "";
    public string tnCodeVersion = "";
    public string tarnelPath = "Tarnel/Common";

    /// <summary>The settings of this process, loaded on first use.</summary>
    public static AppSetting Instance => _instance ??= LoadResource();

    /// <summary>First-launch time shown as the build time in the editor (set by the analytics user record).</summary>
    public static Func<DateTime?>? FirstLaunchTime { get; set; }

    /// <summary>
    /// Throws when the index is out of range. Normalize checks the range only at load, so code that
    /// changes the index or the list later must keep them matching. JsonIgnore keeps these
    /// properties from repeating the fields in the JSON.
    /// </summary>
    [JsonIgnore] public Distributor Selection => distributors[selectedDistributeIndex];
    [JsonIgnore] public List<Distributor> Distributors { get => distributors; set => distributors = value; }
    [JsonIgnore] public int SelectedDistributeIndex { get => selectedDistributeIndex; set => selectedDistributeIndex = value; }

    // ---- selected distributor ----

    public static string EnvironmentName => Instance.Selection.name;
    public static string HttpUrl => Instance.Selection.urlWeb;
    public static Protocols WebProtocol => Instance.Selection.webPrototol;
    public static int HttPort => Instance.Selection.portWeb;
    public static string SocketUrl => Instance.Selection.urlSocket;
    public static Protocols SocketProtocol => Instance.Selection.socketPrototol;
    public static int SocketPort => Instance.Selection.portSocket;
    public static string LogUrl => Instance.Selection.urlLog;
    public static Protocols LogProtocol => Instance.Selection.logPrototol;
    public static int LogPort => Instance.Selection.portLog;
    public static List<PurchaserProduct> Purchases => Instance.Selection.purchases;

    /// <summary>Major.minor.patch of the running platform's entry.</summary>
    public static string Version => Instance.Selection.GetPlatform(Application.Platform).Version;

    public static int BuildNumber => Instance.Selection.GetPlatform(Application.Platform).BuildVersion;

    /// <summary>The value of the first extra entry named <paramref name="key"/>, converted to <typeparamref name="T"/>; default when absent.</summary>
    public static T? GetExtraInfo<T>(string key)
    {
        var entry = Instance.Selection.extraInfo.FirstOrDefault(e => e.key == key);
        if (entry == null) return default;
        // Convert.ChangeType cannot target a Nullable type, so int? is unwrapped first: a value of
        // "12" read as int? is converted to the int 12 and then cast. A value that does not
        // convert throws.
        return (T?)Convert.ChangeType(entry.value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Tells an absent entry from a stored default, since GetExtraInfo&lt;int&gt; answers 0 for
    /// both. The name must match exactly, including case.
    /// </summary>
    public static bool ContainsExtraInfo(string key) => Instance.Selection.extraInfo.Any(e => e.key == key);

    // ---- switches ----

    /// <summary>Debug mode: needs both the debug switch and verbose logging.</summary>
    public static bool IsDebugMode
    {
        // The setter touches only the debug switch, so after writing true this still reads false
        // while verbose logging is off.
        get => Instance.enableVerboseLog && Instance.isDebugMode;
        set => Instance.isDebugMode = value;
    }

    public static bool EnableVerboseLog { get => Instance.enableVerboseLog; set => Instance.enableVerboseLog = value; }
    public static bool EnableLogViewer { get => Instance.enableLogViewer; set => Instance.enableLogViewer = value; }
    public static bool EnableSyslogRelease { get => Instance.enableSyslogRelease; set => Instance.enableSyslogRelease = value; }
    public static bool EnableCollectEvent { get => Instance.enableCollectEvent; set => Instance.enableCollectEvent = value; }
    public static bool EnableTrackEvent { get => Instance.enableAutoAnalytic; set => Instance.enableAutoAnalytic = value; }

    // ---- build information ----

    /// <summary>Build time: in the editor the first-launch time, elsewhere the stored text.</summary>
    public static string TimeTrigger
    {
        get
        {
            // Without a hook, or when the hook answers null, the editor also falls through to the
            // stored text.
            if (Application.IsEditor && FirstLaunchTime?.Invoke() is { } first)
                return first.ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture);
            return Instance.timeTrigger;
        }
        set => Instance.timeTrigger = value;
    }

    public static string TargetReleaseVersion
    {
        // The editor reads the preference, while the setter writes the field that is read outside
        // the editor and saved by ToJson.
        get => Application.IsEditor ? Preferences.GetString("TARNEL_GIT_BRANCH_NAME") : Instance.gitBranchName;
        set => Instance.gitBranchName = value;
    }

    public static string LastCommitHash
    {
        get => Application.IsEditor ? Preferences.GetString("TARNEL_GIT_COMMIT_HASH") : Instance.gitCommit;
        set => Instance.gitCommit = value;
    }

    public static string TarnelCodeVersion { get => Instance.tnCodeVersion; set => Instance.tnCodeVersion = value; }

    // ---- build signing ----

    public static bool IsUseKeystore { get => Instance.isUseKeystore; set => Instance.isUseKeystore = value; }
    public static string KeystoreName { get => Instance.keystoreName; set => Instance.keystoreName = value; }
    public static string KeystorePass { get => Secret(Instance.keystorePass, KeystorePassVariable); set => Instance.keystorePass = value; }
    public static string KeyaliasName { get => Instance.keyaliasName; set => Instance.keyaliasName = value; }
    public static string KeyaliasPass { get => Secret(Instance.keyaliasPass, KeyaliasPassVariable); set => Instance.keyaliasPass = value; }
    public static bool IsUseIOSProfile { get => Instance.isUseIOSProfile; set => Instance.isUseIOSProfile = value; }
    public static string iOSTeamId { get => Instance.profileTeamId; set => Instance.profileTeamId = value; }
    public static string iOSProvisioningProfile { get => Instance.profileProvisioningId; set => Instance.profileProvisioningId = value; }
    public static string PublicKey { get => Instance.publicKey; set => Instance.publicKey = value; }
    public static string TarnelPath { get => Instance.tarnelPath; set => Instance.tarnelPath = value; }

    /// <summary>Selects the distributor named <paramref name="environment"/> (when there is one) and stamps every platform entry of the selection.</summary>
    public static void SetVersion(string customAppVersion, string customSubVersion, string environment)
    {
        var s = Instance;
        int index = s.distributors.FindIndex(d => d.name == environment);
        // An unknown name leaves the selection as it was, and the version is then stamped on that
        // distributor's platforms.
        if (index >= 0) s.selectedDistributeIndex = index;
        foreach (var p in s.Selection.platforms) p.SetVersion(customAppVersion, customSubVersion);
    }

    public static void Load() { }

    /// <summary>Reads settings from their JSON text; throws on malformed text.</summary>
    public static AppSetting FromJson(string json)
    {
        // The JSON text "null" is well formed but deserializes to null, hence the explicit throw.
        var s = JsonConvert.DeserializeObject<AppSetting>(json, _json)
            ?? throw new JsonSerializationException("The settings text holds no object.");
        s.Normalize();
        return s;
    }

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.Indented, _json);

    /// <summary>
    /// The variable's value is returned but not copied into the field, so ToJson does not write it
    /// out. Only null or empty counts as blank here; a stored single space is returned as it is.
    /// </summary>
    private static string Secret(string stored, string variable) =>
        !string.IsNullOrEmpty(stored) ? stored : Environment.GetEnvironmentVariable(variable) ?? "";

    private static AppSetting LoadResource()
    {
        object? resource;
        // Instance caches whatever comes back, so after a failure the defaults stay in force until
        // Reset.
        try { resource = Resources.Load(settingsAssetName); }
        catch (Exception e)
        {
            Log.Error($"[AppSetting] Settings resource '{settingsAssetName}' could not be loaded, using defaults: {e.Message}");
            return new AppSetting();
        }
        switch (resource)
        {
            // The stored object itself becomes the instance: it is normalized in place, and later
            // setters write to it.
            case AppSetting stored:
                stored.Normalize();
                return stored;
            case TextAsset text:
                // Covers malformed text and values that do not convert. Other exceptions reach the
                // caller and leave the instance unset, so the next access tries again.
                try { return FromJson(text.Text); }
                catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or ArgumentException)
                {
                    Log.Error($"[AppSetting] Settings resource '{settingsAssetName}' is not readable, using defaults: {e.Message}");
                    return new AppSetting();
                }
            // A null resource or one of another type gives the defaults without a log entry.
            default:
                return new AppSetting();
        }
    }

    // A stored resource always has a distributor to select and well-formed entries.
    private void Normalize()
    {
        // Nulls go first, because the later checks rely on the shortened list: with one
        // distributor and one null, index 1 is out of range after this step and falls back to 0.
        distributors = (distributors ?? new()).Where(d => d != null).ToList();
        if (distributors.Count == 0)
        {
            Log.Warning($"[AppSetting] '{settingsAssetName}' lists no distributor; using \"Development\".");
            distributors.Add(new Distributor("Development"));
        }
        foreach (var d in distributors) d.Normalize();
        if (selectedDistributeIndex < 0 || selectedDistributeIndex >= distributors.Count)
        {
            Log.Warning($"[AppSetting] '{settingsAssetName}' selects distributor {selectedDistributeIndex} of {distributors.Count}; using 0.");
            selectedDistributeIndex = 0;
        }
        // A null in the stored data overwrites a field's initial value, so the empty strings are
        // put back here.
        publicKey ??= "";
        keystoreName ??= "";
        keystorePass ??= "";
        keyaliasName ??= "";
        keyaliasPass ??= "";
        profileTeamId ??= "";
        profileProvisioningId ??= "";
        timeTrigger ??= "";
        gitBranchName ??= "";
        gitCommit ??= "";
        tnCodeVersion ??= "";
        tarnelPath ??= "";
    }

    internal static void Reset()
    {
        // The hook is cleared as well and must be set again after a reset.
        _instance = null;
        FirstLaunchTime = null;
    }
}
