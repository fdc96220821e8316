using Engine;

namespace Tarnel.Tests.Network.Http;

/// <summary>A fresh framework with a headless host and a loopback server whose port is the settings' web server.</summary>
internal sealed class HttpTestContext : IDisposable
{
    public HttpTestContext()
    {
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Host = new HeadlessHost(0.1f).Start();
        Server = new LoopbackHttpServer();
        var selection = AppSetting.Instance.Selection;
        selection.urlWeb = "127.0.0.1";
        selection.portWeb = Server.Port;
        selection.webPrototol = Protocols.HTTP;
        TarnelApplication.Dispatcher.onHttpError += r => { lock (HttpErrors) HttpErrors.Add(r); };
    }

    public HeadlessHost Host { get; }

    public LoopbackHttpServer Server { get; }

    public List<HttpResult> HttpErrors { get; } = new();

    /// <summary>Runs frames until <paramref name="done"/> holds, giving the background transfer real time between frames.</summary>
    public void RunUntil(Func<bool> done, string what = "the answer")
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        bool held = Host.RunUntil(() =>
        {
            if (done()) return true;
            if (DateTime.UtcNow > deadline) return true;
            Thread.Sleep(1);
            return false;
        }, 1_000_000);
        Assert.True(held && done(), what + " did not arrive");
    }

    public void Dispose()
    {
        Server.Dispose();
        TarnelRuntime.Reset();
    }
}
