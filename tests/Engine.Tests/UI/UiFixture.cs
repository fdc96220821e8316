/*
 * A test holds this in a using statement, adds elements under Root, queues input on Script and
 * steps frames with Run; Dispose then shuts the host down.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A started headless host with one canvas (1080 × 1920 screen, canvas scale 1).</summary>
public sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }

    public UiFixture()
    {
        // The reset must come before Start, and the canvas is built only once the host runs.
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Host.Start();
        Canvas = UiFactory.Canvas();
    }

    public Transform Root => Canvas.Transform;

    public InputScript Script => Host.Script;

    public void Run(int frames) => Host.RunFrames(frames);

    public static Vector2 P(float x, float y) => new(x, y);

    public void Dispose() => Host.Shutdown();
}
