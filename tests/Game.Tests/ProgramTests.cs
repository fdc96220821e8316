using Engine;

namespace Game.Tests;

[Collection("Engine")]
public sealed class ProgramTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tn-game-" + Guid.NewGuid().ToString("N"));

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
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
    public void Bad_options_exit_non_zero(params string[] args)
    {
        Assert.NotEqual(0, Program.Main(args.Append("--data-dir").Append(_dir).ToArray()));
    }

    [Fact]
    public void Options_parse()
    {
        var o = ProgramOptions.Parse(new[] { "--headless", "--frames", "5", "--scene", "demo", "--screenshot", "a.png", "--data-dir", "d" });
        Assert.Equal(new ProgramOptions { Headless = true, Frames = 5, Scene = "demo", Screenshot = "a.png", DataDir = "d" }, o);
        Assert.True(ProgramOptions.Parse(new[] { "--help" }).Help);
    }
}
