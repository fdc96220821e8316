using Engine;

namespace Tarnel.Tests.Network.Socket;

/// <summary>The project descriptor of the socket tests' module: its socket is whatever the running test set.</summary>
public sealed class SocketTestProject : ITarnelProject
{
    public ISocket? Socket => NetworkHarness.ProjectSocket;

    public void ShowDialog(IDialogData dialog) { }

    public Type? AttachUIButton() => null;
}

/// <summary>Boots the framework headless with a project socket and pumps frames while waiting for the network.</summary>
internal sealed class NetworkHarness : IDisposable
{
    public const string Module = "Tarnel.Tests.SocketModule";

    public static ISocket? ProjectSocket;

    private readonly RuntimePlatform _platform;

    public NetworkHarness(ISocket? socket, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        _platform = Application.Platform;
        Application.Platform = platform;
        ProjectSocket = socket;
        ModuleRegistry.GameModule = Module;
        ModuleRegistry.Register(Module, typeof(SocketTestProject));
        EngineLoop.AddBeforeFirstSceneLoad(TarnelApplication.__Bootstrap);
        Host = new HeadlessHost().Start();
    }

    public HeadlessHost Host { get; }

    /// <summary>Extra work after each frame (a second client's pump).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Runs frames until <paramref name="condition"/> holds; a bounded wait for the loopback network.</summary>
    public bool Pump(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Frame()
    {
        Host.Frame();
        AfterFrame?.Invoke();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void Dispose()
    {
        try { ProjectSocket?.Close(); } catch (Exception) { }
        Host.Shutdown();
        ProjectSocket = null;
        Application.Platform = _platform;
        TarnelRuntime.Reset();
    }
}
