/*
 * Covers the game's sound and vibration layer: the clip list, muting, the PlaySFX callback, the
 * vibration switches and the demo's pick-up sound. Most tests start a headless host, play through
 * SoundManager and then look up the channel that holds the clip. The vibration tests need no host;
 * they swap in a recording plugin or call the desktop one directly. Log lines collected by the
 * base class serve as evidence that nothing went wrong, or that a debug line was written.
 */
using Engine;
using Game.Audio;
using Game.Builders;
using Game.Samples;
using Tarnel;

namespace Game.Tests.Audio;

[Collection("Engine")]
public sealed class GameSoundTests : SoundTestBase
{
    protected override float HostStep => 0.05f;

    /// <summary>
    /// Finds the channel by clip identity. A channel may have no source, hence the
    /// null-conditional, and null comes back when no channel holds the clip.
    /// </summary>
    private static SoundChannel? ChannelWith(AudioClip clip) =>
        SoundHandler.ChannelHandle.GetAllChannel().FirstOrDefault(c => c.Source?.Clip == clip);

    private IEnumerable<string> Problems() =>
        Logs.Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Warning).Select(l => l.Message);

    [Fact]
    public void Every_sound_name_has_a_short_clip_from_a_real_file()
    {
        // The value is discarded; the property is read for its effect, before the sound manager is
        // first touched.
        _ = Host;
        var sounds = SoundManager.Instance._listSFX;
        foreach (var name in Enum.GetValues<SoundName>())
        {
            // Single fails on a missing entry as well as on a duplicated one.
            var sound = Assert.Single(sounds, s => s.SoundName == name);
            Assert.NotNull(sound.Clip);
            Assert.True(File.Exists(sound.Clip.FilePath), $"{name}: {sound.Clip.FilePath}");
            Assert.InRange(sound.Clip.Length, 0.1f, 1f);
        }
        Assert.Empty(Problems());
    }

    [Fact]
    public void The_stored_mute_flag_holds_from_the_first_sound_and_a_change_reaches_the_next_ones()
    {
        _ = Host;
        // The flag has to be stored before the manager is first used, because the point is that it
        // governs the very first sound.
        StorageUserInfo.Instance.IsMute.Value = true;
        var manager = SoundManager.Instance; // created now: its Start has not run yet
        manager.PlaySFX(SoundName.ITEM_GET);
        var clip = manager._listSFX.First(s => s.SoundName == SoundName.ITEM_GET).Clip!;
        var first = ChannelWith(clip)!;
        Assert.True(first.Source!.Mute);
        Assert.Equal(0f, first.Source.Volume);

        StorageUserInfo.Instance.IsMute.Value = false;
        // The change arrives without recreating the manager or running a frame.
        Assert.False(ModuleHandler.Sound.IsMuted);
        var next = ModuleHandler.Sound.PlaySFX(clip, false);
        Assert.False(next.Source!.Mute);
        Assert.Equal(1f, next.Source.Volume);
    }

    [Fact]
    public void The_first_entry_of_a_duplicated_name_plays()
    {
        _ = Host;
        var manager = SoundManager.Instance;
        var a = AudioClip.Create("a", 500, 1, 1000);
        var b = AudioClip.Create("b", 500, 1, 1000);
        // The stock entries are removed so that the two CLEAR entries are the only candidates and
        // their order decides.
        manager._listSFX.Clear();
        manager._listSFX.AddRange(new[] { new Sound(SoundName.CLEAR, a), new Sound(SoundName.CLEAR, b) });
        manager.PlaySFX(SoundName.CLEAR);
        Assert.NotNull(ChannelWith(a));
        Assert.Null(ChannelWith(b));
    }

    private sealed class PlaysInUpdate : Component
    {
        public SoundName Sound;
        /// <summary>
        /// -1 means not played yet; real frame numbers are zero or more, so Update plays once and
        /// then returns early.
        /// </summary>
        public int PlayedAt = -1;
        public readonly List<int> Callbacks = new();
        public int LateUpdateOfPlayFrame = -1;

        protected override void Update()
        {
            if (PlayedAt >= 0) return;
            PlayedAt = Time.FrameCount;
            SoundManager.Instance.PlaySFX(Sound, () => Callbacks.Add(Time.FrameCount));
        }

        protected override void LateUpdate()
        {
            // Recorded only if the callback is still outstanding in LateUpdate of the playing
            // frame. Had it run inside PlaySFX, the count would be 1 and the field would stay at
            // -1.
            if (PlayedAt == Time.FrameCount && Callbacks.Count == 0) LateUpdateOfPlayFrame = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(SoundName.ITEM_GET, false)]
    [InlineData((SoundName)42, true)] // no entry: nothing plays, the callback still runs
    public void The_PlaySFX_callback_runs_once_at_the_end_of_the_frame_the_sound_started(SoundName name, bool missing)
    {
        var host = Host;
        _ = SoundManager.Instance;
        var player = new SceneObject("player").AddComponent<PlaysInUpdate>();
        player.Sound = name;
        host.RunFrames(5);

        // One entry equal to PlayedAt proves both a single call and the same frame. For a sound
        // played in frame 2, Callbacks is [2], and the next check wants LateUpdateOfPlayFrame to
        // be 2 as well.
        Assert.Equal(new[] { player.PlayedAt }, player.Callbacks);
        Assert.Equal(player.PlayedAt, player.LateUpdateOfPlayFrame);
        bool anyPlayed = SoundHandler.ChannelHandle.GetAllChannel().Any(c => c.IsPlayed.Value);
        Assert.Equal(!missing, anyPlayed);
    }

    /// <summary>
    /// Columns are the call, the runtime switch, the stored switch and the expected plugin call.
    /// Null stands for no call, which is the result as soon as either switch is off.
    /// </summary>
    public static TheoryData<Action, bool, bool, (long, int, bool)?> VibrationTable => new()
    {
        { VibrationManager.VibrateLittle, true, true, (3, 1, true) },
        { VibrationManager.VibrateLight, true, true, (30, 30, true) },
        { VibrationManager.VibrateHeavy, true, true, (300, 120, true) },
        { VibrationManager.VibrateLight, false, true, null },
        { VibrationManager.VibrateHeavy, true, false, null },
        { VibrationManager.VibrateLittle, false, false, null },
    };

    [Theory]
    [MemberData(nameof(VibrationTable))]
    public void Vibration_follows_the_table_and_both_switches(Action vibrate, bool enable, bool stored, (long, int, bool)? expected)
    {
        var fake = new RecordingVibration();
        VibrationManager.Plugin = fake;
        VibrationManager.EnableVibrate = enable;
        StorageUserInfo.Instance.Vibrate.Value = stored;

        vibrate();

        // A null expectation becomes an empty list, so an unwanted call fails too.
        Assert.Equal(expected is { } e ? new[] { e } : Array.Empty<(long, int, bool)>(), fake.Calls);
    }

    [Fact]
    public void The_desktop_vibrator_writes_a_debug_line_only_in_debug_mode()
    {
        var desktop = new DesktopVibration();
        desktop.Vibrate(30, 30, true);
        Assert.DoesNotContain(Logs, l => l.Message.StartsWith("Debug [DesktopVibration]", StringComparison.Ordinal));

        AppSetting.IsDebugMode = true;
        AppSetting.EnableVerboseLog = true;
        desktop.Vibrate(30, 30, true);
        Assert.Contains(Logs, l => l.Message.StartsWith("Debug [DesktopVibration] vibrate 30 ms at amplitude 30", StringComparison.Ordinal));
    }

    [Fact]
    public void A_basket_in_the_demo_plays_the_pick_up_silently_headless_and_nothing_fails()
    {
        var demo = StartHost(1f / 60f, DemoScene.Name);
        var sensor = EngineObject.FindObjectOfType<DemoBasketSensor>()!;
        Assert.True(demo.RunUntil(() => sensor.Baskets >= 1, 200), "the first throw scored no basket");

        var clip = SoundManager.Instance._listSFX.First(s => s.SoundName == SoundName.ITEM_GET).Clip!;
        var channel = ChannelWith(clip);
        Assert.NotNull(channel);
        Assert.True(channel.IsPlaying);
        var silent = Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);
        Assert.Equal(1, silent.ActiveVoices);
        // Running 0.1 s past the clip's length lets the sound finish, after which the channel must
        // have been emptied.
        demo.RunFor(clip.Length + 0.1f);
        Assert.True(channel.IsEmpty);
        Assert.Empty(Problems());
    }
}
