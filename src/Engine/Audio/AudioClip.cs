using Engine.Objects;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// A sound: its format and length, and either a file (.wav, .ogg, .mp3) or samples made in code.
/// The length comes from the file's header; the audio backend decodes the sound when it first plays.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? _data;

    private AudioClip(string name, int samples, int channels, int frequency, string? filePath)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        FilePath = filePath;
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Seconds of sound.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    /// <summary>The file the clip was loaded from; null for a clip made with <see cref="Create"/>.</summary>
    public string? FilePath { get; }

    /// <summary>Whether the backend has the decoded sound ready.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Set once the backend failed to decode the sound; it is not tried again.</summary>
    public bool LoadFailed { get; internal set; }

    /// <summary>A clip of <paramref name="samples"/> frames, silent until <see cref="SetData"/> fills it.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "The sample count is 0 or more.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "The frequency is 1000 to 384000 samples per second.");
        return new AudioClip(name ?? "", samples, channels, frequency, null) { _data = new float[(long)samples * channels] };
    }

    /// <summary>Reads a clip's header from a file; logs an error and returns null when the file cannot be read.</summary>
    public static AudioClip? Load(string filePath)
    {
        try
        {
            var info = AudioFileInfo.Read(filePath);
            if (info.Samples > int.MaxValue) throw new InvalidDataException("The sound is too long.");
            return new AudioClip(Path.GetFileNameWithoutExtension(filePath), (int)info.Samples, info.Channels, info.Frequency, Path.GetFullPath(filePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Debug.LogError($"Audio clip '{filePath}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies interleaved samples in -1..1 starting at frame <paramref name="offsetSamples"/> (clips made in code only).</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples = 0)
    {
        if (_data == null)
        {
            Debug.LogError($"Audio clip '{Name}' is read from a file; its samples cannot be set.");
            return false;
        }
        long at = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || at + data.Length > _data.Length)
        {
            Debug.LogError($"Audio clip '{Name}': {data.Length} values at frame {offsetSamples} do not fit its {Samples} frames.");
            return false;
        }
        data.CopyTo(_data.AsSpan((int)at));
        if (IsLoaded) AudioSystem.ReloadClip(this);
        return true;
    }

    /// <summary>Copies interleaved samples out (clips made in code only).</summary>
    public bool GetData(Span<float> buffer, int offsetSamples = 0)
    {
        if (_data == null) return false;
        long at = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || at > _data.Length) return false;
        var src = _data.AsSpan((int)at);
        src[..Math.Min(src.Length, buffer.Length)].CopyTo(buffer);
        return true;
    }

    /// <summary>The samples of a clip made in code (for backends), else empty.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Asks the backend to decode the sound now rather than at its first play.</summary>
    public bool LoadAudioData() => AudioSystem.EnsureLoaded(this);

    public void UnloadAudioData() => AudioSystem.UnloadClip(this);

    internal override void MarkDestroyed(bool immediate)
    {
        _destroyed = true;
        AudioSystem.UnloadClip(this);
    }

    public override string ToString() => $"{Name} (AudioClip, {Length:0.###} s)";
}
