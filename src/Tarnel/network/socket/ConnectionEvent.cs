namespace Tarnel;

/// <summary>A connection notification of a concrete socket; its type is set by the socket.</summary>
public class ConnectionEvent : EventBase
{
    public ConnectionEvent(byte code, Dictionary<byte, object?>? parameters) : base(code, parameters, true) { }

    /// <summary>Replaces the event type and clears the error.</summary>
    public void SetEventType(string type)
    {
        _eventType = type ?? string.Empty;
        _error = string.Empty;
    }
}
