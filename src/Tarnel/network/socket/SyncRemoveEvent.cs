namespace Tarnel;

/// <summary>A networked object was destroyed.</summary>
public class SyncRemoveEvent : SyncBaseEvent
{
    public SyncRemoveEvent(Dictionary<byte, object?> parameters) : base((byte)EventCode.SyncRemove, parameters, false) { }
}
