/*
 * Wraps a non-null operation request in the one request type that TarnelTcpSocket.Request accepts;
 * its text comes from the wrapped request.
 */
namespace Tarnel;

/// <summary>A socket request around one operation request.</summary>
public sealed class TNSocketRequest : ISocketRequest
{
    public TNSocketRequest(IRequestBase r)
    {
        ArgumentNullException.ThrowIfNull(r);
        Resquest = r;
    }

    public IRequestBase Resquest { get; }

    public override string ToString() => Resquest.ToString() ?? string.Empty;
}
