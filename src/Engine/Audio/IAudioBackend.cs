namespace Engine.Audio;

/// <summary>
/// Makes the sound of the engine's voices. The engine keeps each voice's clock (it decides when a voice ends);
/// a backend only starts, stops and adjusts the sound of the voice ids it is given.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Opens the audio device; false when there is none (the engine then goes on silently).</summary>
    bool Initialize();

    /// <summary>Stops every voice, frees every sound and closes the device.</summary>
    void Shutdown();

    /// <summary>Once a frame, after the engine advanced its voices' clocks.</summary>
    void Update();

    /// <summary>Decodes the clip's sound; false when it cannot.</summary>
    bool LoadClip(AudioClip clip);

    void UnloadClip(AudioClip clip);

    /// <summary>Starts voice <paramref name="voice"/> with the clip at <paramref name="startTime"/> seconds.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>Gain applied to every voice, 0..1.</summary>
    void SetMasterVolume(float volume);
}
