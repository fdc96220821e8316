using Engine;

namespace Game.Tests;

[Collection("Engine")]
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tn-game-" + Guid.NewGuid().ToString("N"));

    public ProgramTests()
    {
        Tarnel.TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    public void Dispose()
    {
        Tarnel.TarnelRuntime.Reset();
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
        try { Assert.Equal(1, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dir })); }
        finally { Program.HostFactory = null; }
    }

    [Fact]
    public void Options_parse()
    {
        var o = ProgramOptions.Parse(new[] { "--headless", "--frames", "5", "--scene", "demo", "--screenshot", "a.png", "--data-dir", "d", "--stats" });
        Assert.Equal(new ProgramOptions { Headless = true, Frames = 5, Scene = "demo", Screenshot = "a.png", DataDir = "d", Stats = true }, o);
        Assert.True(ProgramOptions.Parse(new[] { "--help" }).Help);
    }
}
