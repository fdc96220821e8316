/*
 * Answers the framework's questions about the running client from three sources: values held in
 * fields, live engine queries and the registered configuration injection. The debug flag, server
 * modes and screen rectangle can be replaced at run time, while platform, network state and device
 * identifier are asked of the engine on each read. Nothing here locks, so concurrent writers need
 * their own coordination.
 */
using Engine;

namespace Tarnel;

/// <summary>The effective client settings on the engine.</summary>
public class DefaultSetting : ITarnelClientSettings
{
    private bool _isDebug;
    private IServerMode? _serverConfigHttp;
    private IServerMode? _serverConfigSocket;
    private int[]? _rect;

    /// <summary>
    /// Null is accepted for either mode; the failure comes later, when the matching property is
    /// read before a setter supplied one.
    /// </summary>
    public DefaultSetting(IServerMode? socketMode, IServerMode? httpMode)
    {
        _serverConfigSocket = socketMode;
        _serverConfigHttp = httpMode;
    }

    public bool IsDebug { get => _isDebug; set => _isDebug = value; }

    public EPlatform Platform => ToPlatform(Application.Platform);

    public IServerMode ServerModeHttp
    {
        get => _serverConfigHttp ?? throw new NotImplementedException("Server Http not yet Init. Please setup before use. Thanks!");
        set => _serverConfigHttp = value;
    }

    public IServerMode ServerModeSocket
    {
        get => _serverConfigSocket ?? throw new NotImplementedException("Server Socket not yet Init. Please setup before use. Thanks!");
        set => _serverConfigSocket = value;
    }

    public string UniqueDeviceIdentification => SystemInfo.DeviceUniqueIdentifier;

    /// <summary>
    /// Empty while no configuration is registered, and also when that configuration yields null.
    /// </summary>
    public string CachePath => TarnelInjection.Configuration?.CachePath ?? "";

    public ENetworkDataType NetworkDataState => Application.InternetReachability switch
    {
        NetworkReachability.NotReachable => ENetworkDataType.None,
        NetworkReachability.ReachableViaLocalAreaNetwork => ENetworkDataType.LocalArea,
        NetworkReachability.ReachableViaCarrierDataNetwork => ENetworkDataType.MobileData,
        _ => ENetworkDataType.Unknown,
    };

    public int[] RectScreen
    {
        // The first read fixes the size, for example {0, 0, 1920, 1080}; a later resize shows only
        // after a new array is assigned. Callers receive the cached array itself, so writing to an
        // element changes it for everyone.
        get => _rect ??= new[] { 0, 0, Screen.Width, Screen.Height };
        set => _rect = value;
    }

    public virtual void Init() { }

    /// <summary>The framework's platform for an engine platform: desktop players are standalone, anything unknown the editor.</summary>
    public static EPlatform ToPlatform(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer => EPlatform.Standalone,
        RuntimePlatform.IPhonePlayer => EPlatform.iOS,
        RuntimePlatform.Android => EPlatform.Android,
        RuntimePlatform.WebGL => EPlatform.WebGL,
        _ => EPlatform.Editor,
    };
}
