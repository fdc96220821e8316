/*
 * Starts a freshly reset headless engine around one drawing callback, and shuts the host down on
 * dispose.
 */
using System.Numerics;

namespace Engine.Tests.ImmediateGui;

/// <summary>A started headless host with one GUI-drawing component.</summary>
public sealed class GuiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public GuiProbe Probe { get; }

    public GuiFixture(Action draw)
    {
        // Static engine state outlives a test, so it is reset before the host starts.
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Host.Start();
        Probe = new SceneObject("gui").AddComponent<GuiProbe>();
        // The callback runs in layout passes too, but only other passes update DrawFrame.
        Probe.Draw = () => { if (!Gui.IsLayoutPass) DrawFrame = Time.FrameCount; draw(); };
    }

    public int DrawFrame { get; private set; }

    public InputScript Script => Host.Script;

    public void Run(int frames) => Host.RunFrames(frames);

    public static Vector2 P(float x, float y) => new(x, y);

    public void Dispose() => Host.Shutdown();
}
