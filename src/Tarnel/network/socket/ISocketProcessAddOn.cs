namespace Tarnel;

/// <summary>A one-shot request that waits for its matching response.</summary>
public interface ISocketProcessAddOn : IDisposable
{
    string RequestName { get; }

    string ResponseName { get; }

    string PluginName { get; }

    string EventType { get; }

    bool IsAutoRemoveListener { get; }

    bool IsCanProcess { get; }

    ISocketRequest? SocketRequest { get; }

    void OnProcess(ISocketResponse response);

    void Push();
}
