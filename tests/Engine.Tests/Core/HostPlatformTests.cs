/*
 * Checks that a HostPlatform table can supply the engine's clock, rendering, clipboard and audio,
 * and that removing it restores headless behaviour. The tests install a table, boot EngineRuntime
 * and run frames directly through EngineLoop instead of using a HeadlessHost. Table, hooks and
 * runtime are static, so Dispose resets the runtime after each test.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class HostPlatformTests : EngineTestBase
{

    protected override void Dispose(bool disposing)
    {
        EngineRuntime.Reset();
        base.Dispose(disposing);
    }

    [Fact]
    public void An_installed_table_supplies_time_rendering_and_clipboard_and_uninstalling_puts_the_headless_state_back()
    {
        var order = new List<string>();
        // Set before the table is installed: installing must keep this hook and run it after the
        // table's Render, and uninstalling must leave it in place.
        EngineLoop.RenderHook = () => order.Add("earlier hook");
        string clipboard = "";
        double clock = 12.5;
        HostPlatform.Install(new HostPlatform
        {
            RealtimeClock = () => clock,
            Render = () => order.Add("render"),
            ReadClipboard = () => clipboard,
            WriteClipboard = t => clipboard = "os:" + t,
        });
        EngineRuntime.Boot(); // as a backend runs the engine: boot, then frames of its own
        EngineLoop.RunFrame(1f / 60f);

        Assert.False(Application.IsHeadless);
        Assert.Equal(12.5f, Time.RealtimeSinceStartup);
        Assert.Equal(["render", "earlier hook"], order);
        Clipboard.Text = "copied";
        // The "os:" prefix is added only by the table's writer, so reading it back proves that
        // both directions went through the table.
        Assert.Equal("os:copied", Clipboard.Text);

        HostPlatform.Uninstall();
        order.Clear();
        EngineLoop.RunFrame(1f / 60f);
        Assert.Null(HostPlatform.Current);
        Assert.True(Application.IsHeadless);
        Assert.Equal(["earlier hook"], order);
        Assert.NotEqual(12.5f, Time.RealtimeSinceStartup);
    }

    [Fact]
    public void The_audio_backend_of_the_table_is_the_one_the_engine_opens()
    {
        var audio = new SilentAudioBackend();
        // Installed before Boot and never assigned to AudioSystem, so the backend found there
        // later can only have come from the table.
        HostPlatform.Install(new HostPlatform { Audio = audio });
        EngineRuntime.Boot();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("beep", 1000, 1, 1000);
        source.Play();
        EngineLoop.RunFrame(1f / 60f);
        Assert.Same(audio, AudioSystem.Backend);
        Assert.Equal(1, audio.ActiveVoices);
    }

    /// <summary>
    /// Sizes below 1 become 1, and a dpi of 0 or NaN becomes 96. NaN needs its own row because
    /// ordered comparisons with it are false.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 144f, 1280, 720, 144f)]
    [InlineData(0, -5, 96f, 1, 1, 96f)]
    [InlineData(800, 600, 0f, 800, 600, 96f)]
    [InlineData(800, 600, float.NaN, 800, 600, 96f)]
    public void The_window_report_keeps_sizes_and_dpi_usable(int w, int h, float dpi, int expectW, int expectH, float expectDpi)
    {
        HostPlatform.SetWindow(w, h, dpi);
        Assert.Equal(expectW, Screen.WindowWidth);
        Assert.Equal(expectH, Screen.WindowHeight);
        Assert.Equal(expectDpi, Screen.Dpi);
        // Screen.Width stays at 1080 whatever window size is reported.
        Assert.Equal(1080, Screen.Width);
    }
}
