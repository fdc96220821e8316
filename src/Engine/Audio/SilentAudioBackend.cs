namespace Engine.Audio;

/// <summary>The headless backend: accepts every clip and plays nothing. Voices still run on the engine's clock.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Voices started and not yet stopped (for tests).</summary>
    public int ActiveVoices => _voices.Count;

    private readonly HashSet<int> _voices = new();

    public bool Initialize() => true;
    public void Shutdown() => _voices.Clear();
    public void Update() { }
    public bool LoadClip(AudioClip clip) => true;
    public void UnloadClip(AudioClip clip) { }
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime) => _voices.Add(voice);
    public void Stop(int voice) => _voices.Remove(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetMasterVolume(float volume) { }
}
