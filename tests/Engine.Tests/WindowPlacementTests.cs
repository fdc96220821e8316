/*
 * Opens real windows through RaylibHost for three frames and compares the window preferences
 * before and after. The constructor points the persistent data at a fresh temporary folder, the
 * tests fill or leave out the stored values, and Run starts the host with a default size of 400 by
 * 700.
 */
using Engine.Raylib;
using Engine.Tests.Rendering;

namespace Engine.Tests;

/// <summary>The desktop window keeps its size and position in the preferences between runs.</summary>
[Collection("Engine")]
public sealed class WindowPlacementTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-placement-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests()
    {
        Directory.CreateDirectory(_dir);
        // Redirected before a test touches Preferences, so the user's own stored window placement
        // is not used.
        Application.SetPersistentDataPath(_dir);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // A file still in use must not fail the test, so an IOException leaves the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Run(bool remember)
    {
        SampleScene.Register();
        return new RaylibHost().Run(new HostOptions { Title = "Placement test", MaxFrames = 3, RememberWindow = remember, WindowWidth = 400, WindowHeight = 700 });
    }

    [DisplayFact]
    public void A_stored_size_and_position_open_the_window_and_are_stored_again_at_the_end()
    {
        // These values differ from the defaults in Run, so a host that opened at 400 by 700 and
        // stored that would fail the checks.
        Preferences.SetInt("window.x", 120);
        Preferences.SetInt("window.y", 90);
        Preferences.SetInt("window.width", 480);
        Preferences.SetInt("window.height", 820);
        Preferences.Save();

        Assert.Equal(0, Run(remember: true));

        Assert.Equal((480, 820), (Preferences.GetInt("window.width"), Preferences.GetInt("window.height")));
        Assert.Equal((120, 90), (Preferences.GetInt("window.x"), Preferences.GetInt("window.y")));
    }

    [DisplayFact]
    public void Without_a_stored_placement_the_default_size_is_used_and_stored_and_unusable_values_are_ignored()
    {
        // One value is too small and the other too large, so neither survives: both fall back to
        // the defaults and are overwritten.
        Preferences.SetInt("window.width", 50);
        Preferences.SetInt("window.height", 99999);
        Assert.Equal(0, Run(remember: true));
        Assert.Equal((400, 700), (Preferences.GetInt("window.width"), Preferences.GetInt("window.height")));
    }

    [DisplayFact]
    public void A_window_that_does_not_remember_stores_nothing()
    {
        Assert.Equal(0, Run(remember: false));
        Assert.False(Preferences.HasKey("window.width"));
    }
}
