namespace Tarnel;

/// <summary>
/// Base of concrete sockets: listeners and plug-ins, and parameter maps turned into events. A concrete socket
/// builds each received message with <see cref="FactoryEvent"/> and hands it to <see cref="DispatchResponse"/>
/// on the main thread.
/// </summary>
public abstract class SocketAbstract : ISocket
{
    /// <summary>Types of the connection notifications a concrete socket dispatches as <see cref="ConnectionEvent"/>s.</summary>
    public const string EventConnected = "Connected";
    public const string EventConnectFailed = "ConnectFailed";
    public const string EventDisconnected = "Disconnected";

    protected readonly List<ISocketAddOn> listAddOn = new();
    protected Action<string, ISocketResponse>? _onResponse;

    public virtual event Action<string, ISocketResponse>? onResponse
    {
        add => _onResponse += value;
        remove => _onResponse -= value;
    }

    public virtual void InitSocket()
    {
        foreach (var addOn in listAddOn.ToArray()) addOn.InitSocket(this);
    }

    public virtual void AddListener(Action<string, ISocketResponse> callback) => _onResponse += callback;

    public virtual void RemoveListener(Action<string, ISocketResponse> callback) => _onResponse -= callback;

    /// <summary>The listeners first, then each plug-in in order. Exceptions pass to the caller.</summary>
    public virtual void DispatchResponse(string type, ISocketResponse response)
    {
        _onResponse?.Invoke(type, response);
        foreach (var addOn in listAddOn.ToArray()) addOn.ProcessMessage(type, response);
    }

    public virtual void AddPlugin(ISocketAddOn addOn)
    {
        ArgumentNullException.ThrowIfNull(addOn);
        if (!listAddOn.Contains(addOn)) listAddOn.Add(addOn);
    }

    public virtual void RemovePlugin(ISocketAddOn addOn) => listAddOn.Remove(addOn);

    public virtual void Connect()
    {
        foreach (var addOn in listAddOn.ToArray())
            if (!addOn.Initialized) addOn.Begin();
    }

    public virtual void Disconnect()
    {
        foreach (var addOn in listAddOn.ToArray())
            if (addOn.Initialized) addOn.End();
    }

    /// <summary>
    /// 13 raise, 97 sync insert, 98 sync remove, 99 sync value, any other code a generic event.
    /// An empty or missing parameter map gives a generic event without data.
    /// </summary>
    public virtual IEventBase FactoryEvent(byte code, Dictionary<byte, object?>? parameters, bool isResponse = false)
    {
        if (parameters == null || parameters.Count == 0) return new EventBase(code, null, isResponse);
        return code switch
        {
            (byte)EventCode.Raise => new RaiseEvent(parameters),
            (byte)EventCode.SyncInsert => new SyncInsertEvent(parameters, isResponse),
            (byte)EventCode.SyncRemove => new SyncRemoveEvent(parameters),
            (byte)EventCode.SyncValue => new SyncValueEvent(parameters),
            _ => new EventBase(code, parameters, isResponse),
        };
    }

    public abstract void Reconnect();

    public abstract bool IsConnected { get; }

    public abstract void Request(ISocketRequest request);

    public abstract void Close();

    public abstract void OnUpdate();
}
