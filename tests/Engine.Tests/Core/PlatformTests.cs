/*
 * Checks the engine's platform services through their static entry points: the preferences file,
 * resource lookup, queued and scripted input, settings that a reset restores, and the device
 * identifier. xUnit builds a new instance for each test case, so the constructor gives each one
 * its own data folder under the temp path, and Dispose deletes that folder after the base class
 * has cleaned up. Since the state is static, a restart is simulated by calling EngineRuntime.Reset
 * and then setting the same data path again before anything is read back.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class PlatformTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tn-prefs-" + Guid.NewGuid().ToString("N"));

    public PlatformTests()
    {
        Application.SetPersistentDataPath(_dir);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // Directory.Delete throws when the folder is missing or a file in it is still open;
        // swallowing that keeps cleanup from deciding a test's result.
        try { Directory.Delete(_dir, true); } catch { }
    }

    [Fact]
    public void Preferences_survive_a_restart_of_the_host()
    {
        var host = new HeadlessHost().Start();
        Preferences.SetInt("level", 12);
        Preferences.SetFloat("volume", 0.25f);
        // The non-ASCII letter and the quotes make the round trip depend on correct encoding and
        // escaping.
        Preferences.SetString("name", "Zoë \"quoted\"");
        host.RunFrames(1);
        host.Shutdown();

        // The test makes no call to Save, so the values must have reached the disk through the
        // frame, the shutdown or this reset.
        EngineRuntime.Reset();
        Application.SetPersistentDataPath(_dir);
        new HeadlessHost().Start();
        Assert.Equal(12, Preferences.GetInt("level"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"", Preferences.GetString("name"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Changing_the_data_folder_keeps_changes_made_in_the_old_one()
    {
        Preferences.SetInt("coins", 5);
        var other = _dir + "-other";
        try
        {
            // The value was set but not explicitly saved. Reading 0 in the other folder shows that
            // it isn't carried along, and reading 5 after the return shows that the switch didn't
            // lose it.
            Application.SetPersistentDataPath(other);
            Assert.Equal(0, Preferences.GetInt("coins"));
            Application.SetPersistentDataPath(_dir);
            Assert.Equal(5, Preferences.GetInt("coins"));
        }
        finally { try { Directory.Delete(other, true); } catch { } }
    }

    [Fact]
    public void Resource_files_cannot_be_read_from_outside_the_resource_folder()
    {
        var root = Path.Combine(_dir, "Resources");
        Directory.CreateDirectory(root);
        // ResourcesX begins with the same characters as Resources, so a bare string-prefix test on
        // the resolved path would let it through. The secret file really exists, so a null result
        // can't be put down to a missing file.
        Directory.CreateDirectory(root + "X");
        File.WriteAllText(Path.Combine(root, "ok.json"), "{}");
        File.WriteAllText(Path.Combine(root + "X", "secret.json"), "{}");
        Resources.RootDirectory = root;
        Assert.NotNull(Resources.Load<TextAsset>("ok"));
        Assert.Null(Resources.Load<TextAsset>("../ResourcesX/secret"));
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
    }

    [Fact]
    public void Unreadable_preferences_file_is_kept_aside_and_defaults_used()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{ not json");
        var errors = new List<string>();
        // The listener is attached before the first read in this test, so an error logged while
        // the bad file is parsed is counted.
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Assert.Equal(3, Preferences.GetInt("x", 3));
        Assert.Single(errors);
        Assert.True(File.Exists(Path.Combine(_dir, Preferences.FileName + ".corrupt")));
    }

    [Fact]
    public void Concurrent_saves_leave_the_latest_values_on_disk()
    {
        for (int round = 0; round < 20; round++)
        {
            // Each thread writes its own key, so every final value is known: round 2 ends with 219
            // under all eight keys. The saves overlap, and an older snapshot written last would
            // show up as a smaller number after Reload. Joining the threads before the round
            // advances also keeps the captured round variable steady.
            var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
            {
                for (int i = 0; i < 20; i++) { Preferences.SetInt("k" + t, round * 100 + i); Preferences.Save(); }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            var inMemory = Enumerable.Range(0, 8).Select(t => Preferences.GetInt("k" + t)).ToArray();
            Preferences.Reload();
            Assert.Equal(inMemory, Enumerable.Range(0, 8).Select(t => Preferences.GetInt("k" + t)).ToArray());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touch_down_and_up_in_one_frame_shows_began_then_ended(bool mouse)
    {
        var host = new HeadlessHost().Start();
        var p = new System.Numerics.Vector2(200, 300);
        if (mouse) { Input.QueuePointerDown(p); Input.QueuePointerUp(p); }
        else { Input.QueueTouchDown(3, p); Input.QueueTouchUp(3, p); }
        var phases = new List<string>();
        // Both events are queued before the first frame, yet the release must wait a frame, so
        // that code polling once per frame sees Began, then Ended, then no touch.
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            phases.Add(Input.TouchCount == 0 ? "-" : Input.GetTouch(0).Phase + "@" + Input.GetTouch(0).Position.X);
        }
        Assert.Equal(new[] { "Began@200", "Ended@200", "-" }, phases);
        if (mouse) Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Reset_puts_settable_statics_back()
    {
        // Each value set here differs from the one asserted after the reset, so a setting that the
        // reset skipped would fail the test.
        Application.RunInBackground = false;
        Application.TargetFrameRate = 30;
        Time.TimeScale = 0;
        Time.FixedDeltaTime = 0.5f;
        Screen.SleepTimeout = Screen.NeverSleep;
        Input.MouseAsTouch = false;
        EngineRuntime.Reset();
        Assert.True(Application.RunInBackground);
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f / 50f, Time.FixedDeltaTime);
        Assert.Equal(Screen.SystemSetting, Screen.SleepTimeout);
        Assert.True(Input.MouseAsTouch);
    }

    [Fact]
    public void Device_identifier_is_stable()
    {
        var a = SystemInfo.DeviceUniqueIdentifier;
        // Reading again after a reset shows that the identifier doesn't rest on in-memory state
        // alone.
        EngineRuntime.Reset();
        Application.SetPersistentDataPath(_dir);
        Assert.Equal(a, SystemInfo.DeviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{40}$", a);
    }

    [Fact]
    public void Input_script_reports_pointer_and_keys_on_their_frames()
    {
        var host = new HeadlessHost().Start();
        var seen = new List<string>();
        // The drag presses on frame 2, moves on frames 3 to 5 and releases on frame 6 at its end
        // height of 500. The key falls on frame 3, and is listed before that frame's "moved"
        // because the loop checks keys first.
        host.Script.Drag(2, new(100, 1500), new(100, 500), 4).KeyPress(3, KeyCode.BackQuote);
        for (int i = 0; i < 8; i++)
        {
            host.Frame();
            if (Input.GetMouseButtonDown(0)) seen.Add($"down@{Time.FrameCount}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"up@{Time.FrameCount}:{Input.MousePosition.Y}");
            if (Input.GetKeyDown(KeyCode.BackQuote)) seen.Add($"key@{Time.FrameCount}");
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved) seen.Add("moved");
        }
        Assert.Equal(new[] { "down@2", "key@3", "moved", "moved", "moved", "up@6:500" }, seen);
    }
}
