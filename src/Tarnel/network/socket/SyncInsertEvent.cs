namespace Tarnel;

/// <summary>A networked object was created (an event from another client) or got its id (a response to this client).</summary>
public class SyncInsertEvent : SyncBaseEvent
{
    public readonly string identifier = string.Empty;

    public SyncInsertEvent(Dictionary<byte, object?> parameters, bool isResponse)
        : base((byte)EventCode.SyncInsert, parameters, isResponse)
    {
        if (parameters.TryGetValue(2, out var id) && id != null) identifier = Convert.ToString(id, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }
}
