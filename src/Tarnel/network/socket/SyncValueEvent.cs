namespace Tarnel;

/// <summary>A networked object's streamed values.</summary>
public class SyncValueEvent : SyncBaseEvent
{
    public SyncValueEvent(Dictionary<byte, object?> parameters) : base((byte)EventCode.SyncValue, parameters, false) { }
}
