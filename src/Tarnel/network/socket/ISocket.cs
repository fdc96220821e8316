namespace Tarnel;

/// <summary>A socket transport: requests out, events in, dispatched to listeners and plug-ins.</summary>
public interface ISocket : INetwork
{
    event Action<string, ISocketResponse>? onResponse;

    void InitSocket();

    void AddListener(Action<string, ISocketResponse> callback);

    void RemoveListener(Action<string, ISocketResponse> callback);

    bool IsConnected { get; }

    void Connect();

    void Reconnect();

    void Disconnect();

    void Request(ISocketRequest request);

    void Close();

    void AddPlugin(ISocketAddOn addOn);

    void RemovePlugin(ISocketAddOn addOn);

    /// <summary>The receive pump; main thread, once a frame.</summary>
    void OnUpdate();

    IEventBase FactoryEvent(byte code, Dictionary<byte, object?>? parameters, bool isResponse = false);
}
