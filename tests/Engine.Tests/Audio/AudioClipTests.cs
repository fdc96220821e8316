/*
 * Checks how audio clips are read from WAV, Ogg and MP3 files, loaded by resource name, and built
 * from samples in code. The file tests get their bytes from TestAudioFiles, put them on disk
 * through Write, load them and compare format and length with the numbers the file was made from.
 * Logged errors gather in a list, which the test of unreadable files inspects. xUnit builds a new
 * instance for each test case, so folder and list start out empty.
 */
namespace Engine.Tests.Audio;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because
/// Application, Resources and AudioSystem are static state.
/// </summary>
[Collection("Engine")]
public sealed class AudioClipTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "audio-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = new();

    public AudioClipTests()
    {
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Error) _errors.Add(m); };
        Directory.CreateDirectory(_dir);
    }

    protected override void Dispose(bool disposing)
    {
        Directory.Delete(_dir, true);
        base.Dispose(disposing);
    }

    private string Write(string name, byte[] bytes)
    {
        // The name may carry a subfolder, as "Sounds/beep.wav" does, so the folder is created
        // before the write.
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(1, 8000, 8, 4000, false, false)]
    [InlineData(2, 44100, 16, 22050, false, false)]
    [InlineData(2, 48000, 24, 4800, true, false)]
    [InlineData(1, 22050, 32, 11025, false, true)]
    public void Wav_headers_give_format_and_length(int channels, int rate, int bits, int frames, bool extraChunk, bool openSize)
    {
        // With openSize the data chunk declares -1, so the length has to come from the bytes that
        // follow: 11025 frames * 4 bytes = 44100.
        var clip = AudioClip.Load(Write("a.wav", TestAudioFiles.Wav(channels, rate, bits, frames, extraChunk, openSize)))!;
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames, clip.Samples);
        Assert.Equal((float)frames / rate, clip.Length, 5);
        Assert.Equal("a", clip.Name);
    }

    [Fact]
    public void Ogg_and_mp3_lengths_come_from_their_headers()
    {
        var ogg = AudioClip.Load(Write("music.ogg", TestAudioFiles.OggVorbis(2, 44100, 88200)))!;
        Assert.Equal((2, 44100, 2f), (ogg.Channels, ogg.Frequency, ogg.Length));

        var vbr = AudioClip.Load(Write("vbr.mp3", TestAudioFiles.Mp3(3, xingFrames: 100)))!;
        // The file holds three frames but its header says 100, so 115200 samples proves the header
        // wins over the file size.
        Assert.Equal(100 * 1152, vbr.Samples);
        Assert.Equal(44100, vbr.Frequency);
        Assert.Equal(2, vbr.Channels);

        var cbr = AudioClip.Load(Write("cbr.mp3", TestAudioFiles.Mp3(200)))!;
        // Without a frame count the length must come from the stream itself, about 5.22 s here,
        // hence the tolerance.
        Assert.Equal(200 * 1152 / 44100f, cbr.Length, 0.05f);
    }

    [Theory]
    [InlineData("text.wav", "not a sound at all")]
    [InlineData("short.wav", "RIFF")]
    [InlineData("nodata.ogg", "OggS")]
    public void Unreadable_files_give_no_clip_and_an_error(string name, string content)
    {
        Assert.Null(AudioClip.Load(Write(name, System.Text.Encoding.ASCII.GetBytes(content))));
        // Counted before the missing file is tried, so this says nothing about whether that load
        // logs.
        Assert.Single(_errors);
        Assert.Contains(name, _errors[0]);
        Assert.Null(AudioClip.Load(Path.Combine(_dir, "missing.wav")));
    }

    [Fact]
    public void Resources_load_clips_once_the_engine_has_booted()
    {
        Write("Sounds/beep.wav", TestAudioFiles.Wav(1, 8000, 16, 800));
        Resources.RootDirectory = _dir;
        new HeadlessHost().Start();
        var clip = Resources.Load<AudioClip>("Sounds/beep");
        Assert.NotNull(clip);
        Assert.Equal(0.1f, clip.Length, 5);
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/beep"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
    }

    [Fact]
    public void Clips_made_in_code_hold_their_samples()
    {
        var clip = AudioClip.Create("tone", 100, 2, 8000);
        Assert.Equal(100 / 8000f, clip.Length);
        // The offset counts frames, not floats: two floats are one stereo frame, which fills frame
        // 99, the last of 100.
        Assert.True(clip.SetData(new float[] { 0.5f, -0.5f }, 99));
        Assert.False(clip.SetData(new float[4], 99)); // past the end
        var buf = new float[2];
        Assert.True(clip.GetData(buf, 99));
        Assert.Equal(new[] { 0.5f, -0.5f }, buf);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 0, 8000));
    }
}
