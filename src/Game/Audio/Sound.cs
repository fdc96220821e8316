using Engine;

namespace Game.Audio;

/// <summary>A sound name and the clip that plays for it (set on the "SoundManager" template).</summary>
[Serializable]
public sealed class Sound
{
    private SoundName _soundName;
    private AudioClip? _clip;

    public Sound()
    {
    }

    public Sound(SoundName soundName, AudioClip? clip)
    {
        _soundName = soundName;
        _clip = clip;
    }

    public SoundName SoundName => _soundName;

    public AudioClip? Clip => _clip;
}
