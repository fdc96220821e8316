namespace Tarnel;

/// <summary>An event or operation response received from the server.</summary>
public interface IEventBase
{
    byte Code { get; }

    /// <summary>True exactly when <see cref="Error"/> is empty.</summary>
    bool Status { get; }

    string Error { get; }

    string EventType { get; }

    string PluginName { get; }

    bool IsResponse { get; }

    Dictionary<string, object?>? Data { get; }

    T? ToModel<T>();
}
