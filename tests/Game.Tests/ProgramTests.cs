/*
 * Runs Program.Main inside the test process and checks its exit codes: 0 for a finished run, 1
 * when the host throws and 2 for options it can't use. Each test passes its own temporary folder
 * as the data directory wherever it calls Main. One further test needs a display: it runs the demo
 * twice and compares the colour of the two screenshots.
 */
using Engine;

namespace Game.Tests;

[Collection("Engine")]
public sealed class ProgramTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tn-game-" + Guid.NewGuid().ToString("N"));

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // The folder may not exist, as in the test that only parses options, and Directory.Delete
        // throws then; a failed clean-up must not fail the test.
        try { Directory.Delete(_dir, true); } catch { }
    }

    [Fact]
    public void Headless_run_of_120_frames_exits_0()
    {
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "120", "--data-dir", _dir }));
        Assert.Equal(120, Time.FrameCount);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--bogus")]
    [InlineData("--scene", "NoSuchScene", "--headless")]
    public void Bad_options_exit_2(params string[] args)
    {
        // The data directory goes last, so in the first row "--frames" is followed by
        // "--data-dir", which is no number. The last row is well formed and fails only because the
        // scene is unknown.
        Assert.Equal(2, Program.Main(args.Append("--data-dir").Append(_dir).ToArray()));
    }

    private sealed class FailingHost : IHost
    {
        public int Run(HostOptions options) => throw new InvalidOperationException("the host broke");
    }

    [Fact]
    public void A_run_that_fails_exits_1()
    {
        Program.HostFactory = _ => new FailingHost();
        // HostFactory is static, so it has to be put back even when the assertion fails, or later
        // tests would run on the failing host.
        try { Assert.Equal(1, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dir })); }
        finally { Program.HostFactory = null; }
    }

    [Fact]
    public void Options_parse()
    {
        var o = ProgramOptions.Parse(new[] { "--headless", "--frames", "5", "--scene", "demo", "--screenshot", "a.png", "--data-dir", "d", "--stats" });
        // Compares the whole object, so an option that is parsed into the wrong property shows up
        // as well.
        Assert.Equal(new ProgramOptions { Headless = true, Frames = 5, Scene = "demo", Screenshot = "a.png", DataDir = "d", Stats = true }, o);
        Assert.True(ProgramOptions.Parse(new[] { "--help" }).Help);
    }

    /// <summary>Mean saturation ((max - min) / max of the channels) of a picture's pixels.</summary>
    private static double MeanSaturation(string png)
    {
        Engine.Raylib.RaylibImages.Install();
        var image = Texture2D.LoadFromFile(png)!;
        double sum = 0;
        var pixels = image.GetPixels();
        foreach (var p in pixels)
        {
            float max = MathF.Max(p.R, MathF.Max(p.G, p.B)), min = MathF.Min(p.R, MathF.Min(p.G, p.B));
            // A pixel of (1, 0.5, 0.5) counts 0.5 and a pure grey counts 0. Black has a maximum of
            // 0 and is counted as 0 to avoid dividing by it.
            sum += max > 0 ? (max - min) / max : 0;
        }
        return sum / pixels.Length;
    }

    [DisplayFact]
    public void The_G_key_turns_the_drawn_demo_grey()
    {
        using var display = global::Tests.Shared.DisplayLock.Acquire();
        var colourful = Path.Combine(_dir, "colourful.png");
        var grey = Path.Combine(_dir, "grey.png");
        Assert.Equal(0, Program.Main(new[] { "--scene", "demo", "--frames", "20", "--screenshot", colourful, "--data-dir", _dir }));
        // Main runs twice in one process, so the state of the first run is cleared before the
        // second.
        Tarnel.TarnelRuntime.Reset();
        // Added only after the first run, so the colourful picture is taken without the key press.
        // The frame check queues the press and release once, early in the 20 frames.
        Engine.Raylib.RaylibHost.OverlayDrawers.Add(() =>
        {
            if (Time.FrameCount != 5) return;
            Input.QueueKeyDown(KeyCode.G);
            Input.QueueKeyUp(KeyCode.G);
        });
        Assert.Equal(0, Program.Main(new[] { "--scene", "demo", "--frames", "20", "--screenshot", grey, "--data-dir", _dir }));
        double before = MeanSaturation(colourful), after = MeanSaturation(grey);
        Assert.True(before > 0.2, $"the demo is drawn with little colour ({before:0.000})");
        Assert.True(after < 0.02, $"after G the picture keeps a saturation of {after:0.000}");
    }
}
