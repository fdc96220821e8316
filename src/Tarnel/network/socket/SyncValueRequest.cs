namespace Tarnel;

/// <summary>Streams a networked object's values: {0: network id, 1: data}.</summary>
[Serializable]
public sealed class SyncValueRequest : SyncBaseRequest
{
    public SyncValueRequest(int networkId, Dictionary<byte, object?>? data) : base(networkId, data) { }

    public override byte Code => (byte)EventCode.SyncValue;
}
