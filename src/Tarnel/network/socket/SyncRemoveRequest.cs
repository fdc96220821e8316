namespace Tarnel;

/// <summary>Destroys a networked object everywhere: {0: network id, 1: data}.</summary>
[Serializable]
public sealed class SyncRemoveRequest : SyncBaseRequest
{
    public SyncRemoveRequest(int networkId, Dictionary<byte, object?>? data) : base(networkId, data) { }

    public override byte Code => (byte)EventCode.SyncRemove;
}
