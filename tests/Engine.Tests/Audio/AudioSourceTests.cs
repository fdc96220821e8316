/*
 * Checks the play, pause, loop and volume rules of AudioSource and AudioSystem without sound
 * hardware. A HeadlessHost advances time by 0.1 s per frame, and a RecordingBackend logs the calls
 * the engine makes and keeps the last volume of each voice. Tests start sources, run a number of
 * frames, then compare the source's state with the clip's length of 1 s, which is ten frames. The
 * backend must be installed before the host starts, since starting is what initializes it.
 */
namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests : EngineTestBase
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly RecordingBackend _backend = new();
    private readonly AudioClip _clip = AudioClip.Create("beep", 8000, 1, 8000); // 1 s

    public AudioSourceTests()
    {
        // Set before Start so that the "init" call lands in this recorder; one test compares the
        // full call list.
        AudioSystem.Backend = _backend;
        _host.Start();
    }

    /// <summary>
    /// Accepts every clip and produces no sound. It never reports that a voice has ended, so the
    /// end of a clip has to come from the engine's own clock.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, float> Volumes = new();
        public bool Initialize() { Calls.Add("init"); return true; }
        public void Shutdown() => Calls.Add("shutdown");
        public void Update() { }
        public bool LoadClip(AudioClip clip) { Calls.Add("load " + clip.Name); return true; }
        public void UnloadClip(AudioClip clip) => Calls.Add("unload " + clip.Name);
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime)
        {
            Calls.Add($"play {voice} {clip.Name}");
            // Play and SetVolume write the same entry, so a test reads the latest volume whichever
            // way it arrived.
            Volumes[voice] = volume;
        }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        /// <summary>
        /// Starts at -1, outside the volumes used here, so an untouched value can't pass for one
        /// that was set.
        /// </summary>
        public float Master = -1;
        public void SetMasterVolume(float volume) => Master = volume;
    }

    private AudioSource Source(bool loop = false)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = _clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_unscaled_time()
    {
        var s = Source();
        s.Play();
        Assert.True(s.IsPlaying);
        // Scaled time stands still from here on, yet five frames must still move the clip on by
        // 0.5 s.
        Time.TimeScale = 0f;
        _host.RunFrames(5);
        Assert.Equal(0.5f, s.Time, 4);
        _host.RunFrames(5);
        Assert.False(s.IsPlaying);
        // The whole list is compared, so a second load or an extra stop would fail. The final
        // "stop 1" comes from the engine when the clip runs out, as the test never calls Stop.
        Assert.Equal(new[] { "init", "load beep", "play 1 beep", "stop 1" }, _backend.Calls);
    }

    [Fact]
    public void Looping_pitch_pause_and_stop()
    {
        var loop = Source(loop: true);
        var fast = Source();
        fast.Pitch = 2f;
        loop.Play();
        fast.Play();
        _host.RunFrames(5);
        Assert.False(fast.IsPlaying); // 0.5 s at double speed
        _host.RunFrames(8);
        Assert.True(loop.IsPlaying);
        // 5 + 8 frames make 1.3 s, which wraps round the 1 s clip to 0.3.
        Assert.Equal(0.3f, loop.Time, 4);
        loop.Pause();
        _host.RunFrames(3);
        Assert.False(loop.IsPlaying);
        Assert.True(loop.IsPaused);
        Assert.Equal(0.3f, loop.Time, 4);
        loop.UnPause();
        // One more frame gives 0.4, so playback goes on from the paused position and the three
        // paused frames are not made up.
        _host.RunFrames(1);
        Assert.Equal(0.4f, loop.Time, 4);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Equal(0f, loop.Time);
    }

    [Fact]
    public void Several_sources_play_one_clip_at_once_and_one_shots_overlap()
    {
        var a = Source();
        var b = Source();
        a.Play();
        _host.RunFrames(3);
        b.Play();
        a.PlayOneShot(_clip, 0.5f);
        Assert.Equal(3, AudioSystem.VoiceCount);
        // a reaches 3 + 7 = 10 frames and ends, while b and the one-shot, both started at frame 3,
        // stand at 0.7 s.
        _host.RunFrames(7);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(2, AudioSystem.VoiceCount); // b and the one-shot
        b.Stop();
        // a's own voice has already ended, but Stop must also end the one-shot it started, or the
        // count would stay at 1.
        a.Stop();
        Assert.Equal(0, AudioSystem.VoiceCount);
        Assert.Single(_backend.Calls, c => c == "load beep");
    }

    [Fact]
    public void Volume_mute_and_the_global_volume_reach_the_backend()
    {
        var s = Source();
        s.Volume = 0.5f;
        s.Play();
        s.PlayOneShot(_clip, 0.5f);
        Assert.Equal(0.5f, _backend.Volumes[1]);
        // A one-shot's own volume is multiplied by the source's: 0.5 * 0.5 = 0.25. Voices are
        // numbered in the order they start, so the one-shot is voice 2.
        Assert.Equal(0.25f, _backend.Volumes[2]);
        s.Mute = true;
        // Muting has to reach voices that are already playing, one-shots included.
        Assert.Equal(0f, _backend.Volumes[1]);
        Assert.Equal(0f, _backend.Volumes[2]);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        AudioSystem.Volume = 0.3f;
        Assert.Equal(0.3f, _backend.Master);
    }

    [Fact]
    public void Global_pause_holds_every_clock_while_sources_still_play()
    {
        var s = Source();
        s.Play();
        _host.RunFrames(2);
        AudioSystem.Paused = true;
        // Twenty frames are 2 s, twice the clip's length, so the clip would have ended if its
        // clock had run on.
        _host.RunFrames(20);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 4);
        AudioSystem.Paused = false;
        // 0.2 s before the pause and 0.8 s after it add up to exactly the clip's length.
        _host.RunFrames(8);
        Assert.False(s.IsPlaying);
        Assert.Contains("pause 1", _backend.Calls);
        Assert.Contains("resume 1", _backend.Calls);
    }

    [Fact]
    public void Disabling_changing_the_clip_or_destroying_stops_the_sound()
    {
        var s = Source();
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true; // plays on enable
        Assert.True(s.IsPlaying);
        s.Clip = AudioClip.Create("other", 10, 1, 8000);
        Assert.False(s.IsPlaying);
        // Changing the clip stopped the source and did not start the new clip, so it has to be
        // played again before the destroy step.
        s.Play();
        EngineObject.DestroyImmediate(s.SceneObject);
        _host.RunFrames(1);
        Assert.Equal(0, AudioSystem.VoiceCount);
    }

    [Fact]
    public void Playing_without_a_clip_is_reported_and_plays_nothing()
    {
        var log = new List<string>();
        // The log type is ignored, so the test fixes the wording of the report but not its
        // severity.
        Application.LogMessageReceived += (m, _, _) => log.Add(m);
        var s = new SceneObject("x").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(log, l => l.Contains("no clip"));
    }

    [Fact]
    public void The_host_shutdown_closes_the_backend()
    {
        _host.Shutdown();
        Assert.Equal("shutdown", _backend.Calls[^1]);
    }
}
