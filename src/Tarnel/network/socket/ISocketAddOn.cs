namespace Tarnel;

/// <summary>A socket plug-in: begun on connect, ended on disconnect, shown every dispatched event.</summary>
public interface ISocketAddOn
{
    bool Initialized { get; }

    void InitSocket(ISocket socket);

    void Begin();

    void ProcessMessage(string type, ISocketResponse response);

    void End();
}
