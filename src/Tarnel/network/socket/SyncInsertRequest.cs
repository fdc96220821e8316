/*
 * Asks for a new networked object, sending 0 as its id and adding the identifier under key 2,
 * where SyncInsertEvent looks for it.
 */
namespace Tarnel;

/// <summary>Creates a networked object everywhere: {0: 0, 1: data, 2: identifier}.</summary>
[Serializable]
public sealed class SyncInsertRequest : SyncBaseRequest
{
    public string identifier;

    public SyncInsertRequest(string identifier, Dictionary<byte, object?>? data) : base(0, data) =>
        this.identifier = identifier ?? string.Empty;

    public override Dictionary<byte, object?> ToParameters()
    {
        var map = base.ToParameters();
        map[2] = identifier;
        return map;
    }
}
