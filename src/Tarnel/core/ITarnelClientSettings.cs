/*
 * Puts debug state, server endpoints and device facts behind one replaceable interface; in
 * DefaultSetting, reading a server mode throws until one has been supplied.
 */
namespace Tarnel;

/// <summary>The effective client settings of the running application.</summary>
public interface ITarnelClientSettings
{
    bool IsDebug { get; set; }

    EPlatform Platform { get; }

    IServerMode ServerModeHttp { get; set; }

    IServerMode ServerModeSocket { get; set; }

    string UniqueDeviceIdentification { get; }

    string CachePath { get; }

    ENetworkDataType NetworkDataState { get; }

    int[] RectScreen { get; set; }

    void Init();
}
