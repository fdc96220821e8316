/*
 * Wraps a non-null event for listeners; Params and Type are read from that event on each access,
 * not stored.
 */
namespace Tarnel;

/// <summary>A socket response around one event.</summary>
public sealed class TNSocketResponse : ISocketResponse
{
    public TNSocketResponse(IEventBase e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Base = e;
    }

    public Dictionary<string, object?>? Params => Base.Data;

    public string Type => Base.EventType;

    public IEventBase Base { get; }
}
