namespace Tarnel;

/// <summary>Sends networked-object messages and applies received ones.</summary>
public interface INetworkPeer
{
    bool OpSyncEvent(byte eventCode, int networkId, Dictionary<byte, object?> data, object? othersData = null);

    void OnProcessSyncEvent(byte eventCode, int networkId, Dictionary<byte, object?>? data);
}
