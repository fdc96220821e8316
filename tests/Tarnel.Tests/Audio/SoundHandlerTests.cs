/*
 * Checks the sound handler's volumes, channel reuse, fades, play lists, pausing and survival
 * across scene loads. A headless host advances 0.05 seconds per frame, and clips are generated
 * with a chosen length, so a test can run to just before or after the point where a sound or fade
 * should end. The tests start sounds through the shared handler, keep the returned channel, run
 * frames and then read the channel's state and its source's volume. A finished channel goes back
 * into use for a later sound, so several tests compare channel identity as well as state.
 */
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Audio;

[Collection("Engine")]
public sealed class SoundHandlerTests : EngineTestBase
{
    private const float Step = 0.05f;
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log;

    public SoundHandlerTests()
    {
        // The recorder is created before the host so that it is in place when the host starts.
        _log = new LogRecorder();
        _host = StartHost(Step);
    }

    /// <summary>
    /// Uses 1000 samples per second, so the sample count is the length in milliseconds: 0.1 seconds
    /// gives 100 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.Create(name, (int)Math.Round(seconds * 1000), 1, 1000);

    /// <summary>
    /// Asks the module handler on each use instead of holding a reference from before a reset.
    /// </summary>
    private static SoundHandler Sound => ModuleHandler.Sound;

    /// <summary>
    /// Warnings fail the check as well as errors and exceptions; ordinary log lines pass.
    /// </summary>
    private void AssertNoErrors() =>
        Assert.DoesNotContain(_log.Lines, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);

    /// <summary>
    /// The written value is limited to 0..1 and then multiplied by the maximum, 0.8 for music and 1
    /// for effects. So 0.5 reads back as 0.4 and 0.5, 2 as 0.8 and 1, and -1 as 0 for both.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, 1f)]
    [InlineData(0.5f, 0.4f, 0.5f)]
    [InlineData(2f, 0.8f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    public void Volumes_are_fractions_of_their_maxima_and_read_0_while_muted(float written, float bgm, float sfx)
    {
        Sound.BGMVolume = written;
        Sound.SFXVolume = written;
        Assert.Equal(bgm, Sound.BGMVolume, 5);
        Assert.Equal(sfx, Sound.SFXVolume, 5);

        Sound.IsMuted = true;
        Assert.Equal(0f, Sound.BGMVolume);
        Assert.Equal(0f, Sound.SFXVolume);
        Assert.Equal(0f, Sound.GetVolumnFromValue(false, 1f));
    }

    [Fact]
    public void A_sound_started_while_muted_gets_volume_0_and_stays_there_after_unmuting_until_a_volume_write()
    {
        Sound.IsMuted = true;
        var channel = Sound.PlaySFX(Clip(2f), false);
        Assert.True(channel.Source!.Mute);
        Assert.Equal(0f, channel.Source.Volume);

        Sound.IsMuted = false;
        Assert.False(channel.Source.Mute);
        // Unmuting clears the source's mute flag but does not work out the volume again; only the
        // write to SFXVolume below reaches the running channel.
        Assert.Equal(0f, channel.Source.Volume);
        Sound.SFXVolume = 0.5f;
        Assert.Equal(0.5f, channel.Source.Volume, 5);
    }

    [Fact]
    public void New_maxima_are_applied_but_the_volumes_in_force_are_not_rescaled()
    {
        var music = Sound.PlayBGM(Clip(2f));
        Sound.SetMasterVolumn(0.5f, 0.5f);
        Assert.Equal(0.5f, Sound.MAX_VOLUME_BGM);
        // The new maximum counts from the next write: 0.8 stays in force until writing 1 gives 1 *
        // 0.5 = 0.5.
        Assert.Equal(0.8f, Sound.BGMVolume, 5);
        Assert.Equal(0.8f, music.Source!.Volume, 5);
        Sound.BGMVolume = 1f;
        Assert.Equal(0.5f, Sound.BGMVolume, 5);
        Assert.Equal(0.5f, music.Source.Volume, 5);
    }

    [Fact]
    public void Three_effects_in_one_frame_take_three_channels_and_a_fourth_reuses_a_finished_one()
    {
        var first = Sound.PlaySFX(Clip(0.1f), false);
        var second = Sound.PlaySFX(Clip(2f), false);
        var third = Sound.PlaySFX(Clip(2f), false);
        Assert.Equal(new[] { "Channel_01", "Channel_02", "Channel_03" }, new[] { first.Name, second.Name, third.Name });
        // The channels count as played at once, before any frame runs, which is why the second and
        // third effects don't take the first one's channel.
        Assert.All(new[] { first, second, third }, c => Assert.True(c.IsPlaying && c.IsPlayed.Value));
        Assert.All(new[] { first, second, third }, c => Assert.Same(Sound.Transform, c.Transform.Parent));

        // Six frames outlast the 0.1-second clip but not the two of 2 seconds, so only the first
        // channel is free for the fourth effect.
        _host.RunFor(0.3f);
        Assert.True(first.IsEmpty);
        Assert.False(first.IsPlayed.Value);
        Assert.Same(first, Sound.PlaySFX(Clip(1f), false));
        Assert.Equal(3, SoundHandler.ChannelHandle.GetAllChannel().Count);
        AssertNoErrors();
    }

    [Fact]
    public void Channels_are_numbered_with_two_digits_at_least()
    {
        var clip = Clip(1f);
        // Looping sounds don't end, so no channel becomes free and each call has to add one.
        for (int i = 0; i < 100; i++) Sound.PlaySFX(clip, isLoop: true);
        var names = SoundHandler.ChannelHandle.GetAllChannel().Select(c => c.Name).ToList();
        Assert.Equal(("Channel_01", "Channel_10", "Channel_99", "Channel_100"), (names[0], names[9], names[98], names[99]));
    }

    [Fact]
    public void A_play_with_no_clip_plays_nothing_on_a_fresh_or_a_used_channel()
    {
        var fresh = Sound.PlaySFX(null, false);
        Assert.True(fresh.IsEmpty);
        Assert.False(fresh.IsPlaying);
        Assert.False(fresh.IsPlayed.Value);

        // the channel played a clip that ended: no stale clip comes back
        Sound.PlaySFX(Clip(0.1f), false);
        _host.RunFor(0.2f);
        var used = Sound.PlaySFX(null, false);
        // The play without a clip left its channel free, so the short clip and this second empty
        // play both landed on it.
        Assert.Same(fresh, used);
        Assert.True(used.IsEmpty);
        Assert.False(used.IsPlaying);
        // An explicit play call on the emptied channel must not bring the ended clip back either.
        used.Play(false, true);
        Assert.False(used.IsPlaying);
        _host.RunFrames(2);
        Assert.False(used.IsPlayed.Value);
    }

    [Fact]
    public void A_fade_left_from_an_ended_sound_does_not_touch_the_next_sound_on_its_channel()
    {
        // The fade is set for 5 seconds and the clip lasts 0.2, so most of the fade is still
        // pending when the clip ends. If it lived on, it would pull the next sound's volume away
        // from 1.
        var channel = Sound.FadeSound(Clip(0.2f), fadeToVolume: 0f, isLoop: false, duration: 5f, delay: 0f, fadeFromValue: 1f);
        _host.RunFor(0.4f);
        Assert.True(channel.IsEmpty);

        var next = Sound.PlaySFX(Clip(2f), false);
        Assert.Same(channel, next);
        _host.RunFrames(5);
        Assert.Equal(1f, next.Source!.Volume);
    }

    [Fact]
    public void A_fade_with_duration_0_lasts_the_clip_and_stands_still_at_time_scale_0()
    {
        var channel = Sound.FadeSound(Clip(2f), fadeToVolume: 1f, isLoop: false, duration: 0f, delay: 0f, fadeFromValue: 0f);
        Assert.Equal(1f, channel.Source!.Volume); // the fade starts with the next frame
        _host.RunFrames(1);
        Assert.Equal(0f, channel.Source.Volume);
        _host.RunFor(1f);
        // About 1 of 2 seconds has passed, so a rise from 0 to 1 stands near 0.5; the range allows
        // for a frame either way.
        float half = channel.Source.Volume;
        Assert.InRange(half, 0.45f, 0.55f);

        Time.TimeScale = 0f;
        _host.RunFrames(1); // writes what the last scaled frame added
        half = channel.Source.Volume;
        _host.RunFrames(6);
        Assert.Equal(half, channel.Source.Volume);
        Time.TimeScale = 1f;

        // The fade resumes from about 0.5, and 0.6 of 2 seconds adds 0.3, giving roughly 0.8. The
        // frames at time scale 0 added nothing to it, although they did use up playback time.
        _host.RunFor(0.6f);
        Assert.InRange(channel.Source.Volume, 0.75f, 0.99f); // not yet at the target: the fade is as long as the clip
        _host.RunFor(0.6f);
        Assert.True(channel.IsEmpty); // the clip ended (playback runs in real time)
    }

    /// <summary>
    /// The second value is the expected fade length: 0.5 seconds for a 1.5-second clip and 1 second
    /// for a 10-second one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f)]
    [InlineData(10f, 1f)]
    public void A_play_list_fades_each_clip_in_and_out(float clipLength, float fade)
    {
        var clips = new[] { Clip(clipLength, "a"), Clip(clipLength, "b") };
        var channel = Sound.PlayBGM(clips);
        var volumes = new List<(float Time, float Volume, string Clip)>();
        float t = 0;
        // Runs past the end of the first clip and through the second one's fade-in, sampling
        // volume and clip name after each frame.
        while (t < clipLength + fade + 0.3f)
        {
            _host.RunFrames(1);
            t += Step;
            volumes.Add((t, channel.Source!.Volume, channel.Source.Clip!.Name));
        }
        var first = volumes.Where(v => v.Clip == "a").ToList();
        float full = 0.8f;
        // The first and last samples at full volume mark the end of the fade-in and the start of
        // the fade-out. For the 1.5-second clip they must fall within 0.5 to 0.6 and 1.0 to 1.1
        // seconds, two frames of slack each.
        float reachedFull = first.First(v => v.Volume >= full - 1e-4f).Time;
        float startsFalling = first.Last(v => v.Volume >= full - 1e-4f).Time;
        Assert.InRange(reachedFull, fade, fade + 2 * Step);
        Assert.InRange(startsFalling, clipLength - fade, clipLength - fade + 2 * Step);
        Assert.True(first[^1].Volume < 0.2f * full, $"the first clip ends at {first[^1].Volume}");

        // the second clip starts over from silence, whatever the first clip's fades held
        var second = volumes.Where(v => v.Clip == "b").ToList();
        Assert.NotEmpty(second);
        Assert.True(second[0].Volume < 0.2f * full, $"the second clip starts at {second[0].Volume}");
        // Half a fade after its first sample the second clip should be near half volume, 0.4 of
        // 0.8; the accepted range is 0.24 to 0.56.
        var halfway = second.First(v => v.Time >= second[0].Time + fade / 2);
        Assert.InRange(halfway.Volume, 0.3f * full, 0.7f * full);
        Assert.True(channel.IsPlaying);
        AssertNoErrors();
    }

    [Fact]
    public void A_play_list_cycles_back_to_its_first_clip()
    {
        var channel = Sound.PlayBGM(new[] { Clip(0.6f, "a"), Clip(0.6f, "b") });
        var seen = new List<string>();
        // Sixty frames make 3 seconds, enough for five clips of 0.6 seconds. A name is recorded
        // only when it changes, so the list shows the order of clips and not the frames.
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrames(1);
            var name = channel.Source!.Clip!.Name;
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        Assert.Equal(new[] { "a", "b", "a", "b", "a" }, seen.Take(5));
    }

    [Fact]
    public void Application_pause_holds_the_channels_and_resume_plays_them_on()
    {
        var channel = Sound.PlaySFX(Clip(0.3f), false);
        _host.RunFrames(2);
        EngineLoop.BroadcastPause(true);
        Assert.False(channel.IsPlaying);
        // About 0.2 seconds of the clip are left, so this wait would end it if playback went on
        // during the pause.
        _host.RunFor(0.5f);
        Assert.False(channel.IsEmpty); // paused by the application: not ended

        EngineLoop.BroadcastPause(false);
        Assert.True(channel.IsPlaying);
        _host.RunFor(0.4f);
        Assert.True(channel.IsEmpty);
    }

    [Fact]
    public void The_music_channel_loops_and_after_StopBGM_an_effect_may_take_it_without_effect_volume_changes()
    {
        var music = Sound.PlayBGM(Clip(0.2f));
        Assert.True(music.Source!.Loop);
        Assert.Equal(0.8f, music.Source.Volume, 5);
        // The run is more than twice the clip's length, so only looping can keep the channel
        // playing.
        _host.RunFor(0.5f);
        Assert.True(music.IsPlaying);

        Sound.StopBGM();
        Assert.True(music.IsEmpty);
        var effect = Sound.PlaySFX(Clip(2f), false);
        Assert.Same(music, effect);
        Sound.SFXVolume = 0.25f;
        // The former music channel is not among the effect channels, so the effect volume write
        // passes it by and the sound keeps its starting volume of 1.
        Assert.Equal(1f, effect.Source!.Volume);
        Assert.DoesNotContain(effect, SoundHandler.ChannelHandle.GetSFXChannel());
    }

    [Fact]
    public void The_handler_is_hidden_static_and_kept_with_its_channels_across_scene_loads()
    {
        SceneManager.Register("one", _ => new SceneObject("thing"));
        SceneManager.Register("two", _ => new SceneObject("other"));
        SceneManager.LoadScene("one");
        var channel = Sound.PlaySFX(Clip(2f), true);
        Assert.True(Sound.SceneObject.IsStatic);
        Assert.Equal(HideFlags.HideAndDontSave, Sound.SceneObject.HideFlags);

        // Loading the second scene replaces the first while the looping effect plays; the channel
        // has to outlive the scene it was started in.
        SceneManager.LoadScene("two");
        _host.RunFrames(2);
        Assert.True(channel && channel.IsPlaying);
        Assert.Same(ModuleHandler.Sound, Sound);
    }
}
