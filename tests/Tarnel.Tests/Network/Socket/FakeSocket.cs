/*
 * Stands in for a network connection, keeping outgoing requests in a list and dispatching incoming
 * events on the caller's thread.
 */
namespace Tarnel.Tests.Network.Socket;

/// <summary>An in-memory socket: records what is sent and delivers what a test gives it.</summary>
internal sealed class FakeSocket : SocketAbstract
{
    /// <summary>
    /// Set by the test; Connect counts the call but leaves this flag as it is.
    /// </summary>
    public bool Connected;
    public int ConnectCalls;
    public readonly List<IRequestBase> Sent = new();

    public override bool IsConnected => Connected;

    public override void Connect()
    {
        ConnectCalls++;
        base.Connect();
    }

    /// <summary>
    /// Stores the inner request, so tests can check its concrete type and data.
    /// </summary>
    public override void Request(ISocketRequest request) => Sent.Add(((TNSocketRequest)request).Resquest);

    public void Deliver(byte code, Dictionary<byte, object?>? parameters, bool isResponse = false)
    {
        var e = FactoryEvent(code, parameters, isResponse);
        DispatchResponse(e.EventType, new TNSocketResponse(e));
    }

    public override void Reconnect() { }

    public override void Close() { }

    public int Updates;

    public override void OnUpdate() => Updates++;
}
