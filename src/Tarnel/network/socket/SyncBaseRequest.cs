/*
 * Carries a network id and a data map, replacing the reflected field map of RequestBase with the
 * fixed keys 0 and 1 that SyncBaseEvent reads back.
 */
namespace Tarnel;

/// <summary>A networked-object request: {0: network id, 1: data}.</summary>
[Serializable]
public class SyncBaseRequest : RequestBase
{
    public int networkId;
    public Dictionary<byte, object?> data;

    public SyncBaseRequest(int networkId, Dictionary<byte, object?>? data)
    {
        this.networkId = networkId;
        this.data = data ?? new Dictionary<byte, object?>();
    }

    public override byte Code => (byte)EventCode.SyncInsert;

    public override Dictionary<byte, object?> ToParameters() => new() { [0] = networkId, [1] = data };
}
