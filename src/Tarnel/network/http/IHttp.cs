namespace Tarnel;

/// <summary>An HTTP transport: sends requests against a server mode and answers through the request's callbacks.</summary>
public interface IHttp : INetwork
{
    void Init(IServerMode serverMode);

    void Request(IHttpRequest request);
}
