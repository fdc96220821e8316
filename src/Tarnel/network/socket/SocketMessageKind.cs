namespace Tarnel;

/// <summary>What a frame carries: a client's request, the server's response to it, or a server event.</summary>
public enum SocketMessageKind : byte
{
    Request = 0,
    Response = 1,
    Event = 2,
}
