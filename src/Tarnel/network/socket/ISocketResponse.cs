namespace Tarnel;

/// <summary>What listeners receive: an event with its data and type.</summary>
public interface ISocketResponse
{
    Dictionary<string, object?>? Params { get; }

    string Type { get; }

    IEventBase Base { get; }
}
