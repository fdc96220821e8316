namespace Tarnel;

/// <summary>Marker of what <see cref="ISocket.Request"/> sends.</summary>
public interface ISocketRequest
{
}
