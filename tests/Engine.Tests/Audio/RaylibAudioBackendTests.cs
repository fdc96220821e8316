/*
 * Runs the Raylib backend through the engine with a short clip from a file, a clip made in code
 * and a long looping one. The constructor writes the two WAV files and Dispose removes them.
 * Nothing asserts that a sound device was opened; the checks rest on playback state and time,
 * which the engine must keep either way.
 */
using Engine.Raylib;

namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class RaylibAudioBackendTests : EngineTestBase
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "raylib-audio-" + Guid.NewGuid().ToString("N") + ".wav");
    private readonly string _long = Path.Combine(Path.GetTempPath(), "raylib-audio-long-" + Guid.NewGuid().ToString("N") + ".wav");

    public RaylibAudioBackendTests()
    {
        File.WriteAllBytes(_file, TestAudioFiles.Wav(1, 22050, 16, 2205));
        // Eleven seconds, which leaves room for the jump to 5 s in the test.
        File.WriteAllBytes(_long, TestAudioFiles.Wav(1, 8000, 16, 8000 * 11)); // streamed
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        File.Delete(_file);
        File.Delete(_long);
    }

    [Fact]
    public void Plays_one_clip_on_several_voices_or_falls_back_to_silence_without_a_device()
    {
        AudioSystem.Backend = new RaylibAudioBackend();
        var host = new HeadlessHost(0.05f);
        host.Start();
        var clip = AudioClip.Load(_file)!;
        var made = AudioClip.Create("tone", 2205, 1, 22050);
        var sources = Enumerable.Range(0, 3).Select(_ => new SceneObject("s").AddComponent<AudioSource>()).ToList();
        foreach (var s in sources) { s.Clip = clip; s.Play(); }
        sources[0].PlayOneShot(made);
        var music = new SceneObject("m").AddComponent<AudioSource>();
        music.Clip = AudioClip.Load(_long);
        music.Loop = true;
        music.Play();
        // Seeks while the clip is playing; three frames of 0.05 s later the time must read 5.15.
        music.Time = 5f;
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        Assert.False(clip.LoadFailed);
        // 0.15 s in all, just past the 2205 / 22050 = 0.1 s of the short clip.
        host.RunFrames(3);
        Assert.All(sources, s => Assert.False(s.IsPlaying)); // 0.1 s clip
        Assert.True(music.IsPlaying);
        Assert.Equal(5.15f, music.Time, 3);
        host.Shutdown();
    }
}
