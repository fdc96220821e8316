using Engine;

namespace Tarnel;

/// <summary>
/// The service behind <see cref="ModuleHandler.Socket"/>: forwards to the project's socket and queues requests
/// until it is connected. Without a socket every operation does nothing. Main thread.
/// </summary>
public sealed class SocketHandler : BaseSingleton<SocketHandler>
{
    public event Action<string, ISocketResponse>? onSocketResponse;

    private ISocket? socket;
    private bool isRequestConnect;
    private readonly List<Action> listAction = new();
    // Bumped when a connection attempt ends without a connection: the worker waiting for it stops waiting.
    private int _connectAttempt;

    /// <summary>Whether the service was created (it is never created just to be shut down).</summary>
    internal static bool IsCreated
    {
        get { lock (_instances) return _instances.ContainsKey(typeof(SocketHandler)); }
    }

    /// <summary>Closes the socket of a created service before a reset forgets it, so no connection outlives the reset.</summary>
    internal static void CloseForReset()
    {
        SocketHandler? handler;
        lock (_instances) handler = _instances.TryGetValue(typeof(SocketHandler), out var h) ? (SocketHandler)h : null;
        try { handler?.socket?.Close(); }
        catch (Exception) { }
    }

    /// <summary>The project's socket, or null.</summary>
    public ISocket? Socket => socket;

    /// <summary>Requests waiting for the connection.</summary>
    public int PendingCount => listAction.Count;

    /// <summary>Whether a connection was asked for and no request has been sent since.</summary>
    public bool IsRequestConnect => isRequestConnect;

    protected override void Init()
    {
        try
        {
            socket = ServiceProvider.CreateInjection<ITarnelProject>(ModuleRegistry.GameModule)?.Socket;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            socket = null;
        }
        if (socket == null) return;
        socket.InitSocket();
        socket.AddListener(OnResponse);
    }

    public void InitSocket() => socket?.InitSocket();

    public void AddListener(Action<string, ISocketResponse> callback) => socket?.AddListener(callback);

    public void RemoveListener(Action<string, ISocketResponse> callback) => socket?.RemoveListener(callback);

    public bool IsConnected => socket?.IsConnected == true;

    /// <summary>Connects the socket; the networked-object peer exists from here on, so it hears the first events.</summary>
    public void Connect()
    {
        if (socket == null) return;
        socket.Connect();
        _ = TarnelNetwork.networkingPeer;
    }

    public void Reconnect() => socket?.Reconnect();

    public void Disconnect() => socket?.Disconnect();

    public void Close() => socket?.Close();

    public void AddPlugin(ISocketAddOn addOn) => socket?.AddPlugin(addOn);

    public void RemovePlugin(ISocketAddOn addOn) => socket?.RemovePlugin(addOn);

    public void OnUpdate() => socket?.OnUpdate();

    /// <summary>Queues <paramref name="request"/> and sends what is pending, in request order, once connected.</summary>
    public void Request(ISocketRequest request)
    {
        if (socket == null || request == null) return;
        if (!MainThread.IsMainThread)
        {
            ModuleHandler.Thread.QueueOnMainThread(() => Request(request));
            return;
        }
        var target = socket;
        listAction.Add(() => target.Request(request));
        SendLoop();
    }

    private void SendLoop()
    {
        while (listAction.Count > 0)
        {
            var current = socket;
            if (current == null) return;
            if (current.IsConnected)
            {
                isRequestConnect = false;
                var action = listAction[0];
                listAction.RemoveAt(0);
                action();
                continue;
            }
            if (!isRequestConnect)
            {
                int attempt = Interlocked.Increment(ref _connectAttempt);
                isRequestConnect = true;
                // The worker only waits; the pending list is touched again on the main thread.
                ModuleHandler.Thread.RunAsync(
                    () => ModuleHandler.Thread.QueueOnMainThread(ResumeAfterConnect),
                    () => !current.IsConnected && Volatile.Read(ref _connectAttempt) == attempt);
                try
                {
                    Connect();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    ConnectionEnded();
                }
            }
            if (AppSetting.EnableVerboseLog) Log.Info("Waiting Socket Connect...");
            return;
        }
    }

    private void ResumeAfterConnect()
    {
        if (socket?.IsConnected == true) SendLoop();
    }

    // A failed or lost connection: the next request asks for a connection again; nothing pending is dropped.
    private void ConnectionEnded()
    {
        isRequestConnect = false;
        Interlocked.Increment(ref _connectAttempt);
    }

    public void OnResponse(string eventType, ISocketResponse response)
    {
        if (response?.Base is ConnectionEvent)
        {
            if (eventType is SocketAbstract.EventConnectFailed or SocketAbstract.EventDisconnected) ConnectionEnded();
            else if (eventType == SocketAbstract.EventConnected) ResumeAfterConnect();
        }
        onSocketResponse?.Invoke(eventType, response!);
    }
}
