using Engine;

namespace Tarnel;

/// <summary>
/// The sound service (<c>ModuleHandler.Sound</c>): music on one channel of the pool, effects on the others,
/// one global mute, and a music and an effect volume each limited by its maximum. It stores nothing; the game
/// applies its own stored mute flag.
/// </summary>
public class SoundHandler : Singleton<SoundHandler>
{
    private ISoundChannelList? _channelList;

    public const float DEFAULT_MAX_VOLUMN_BGM = 0.8f;
    public const float DEFAULT_MAX_VOLUMN_SFX = 1.0f;

    private float _maxVolumeBgm = DEFAULT_MAX_VOLUMN_BGM;
    private float _maxVolumeSfx = DEFAULT_MAX_VOLUMN_SFX;
    private float _currentVolume_BGM = DEFAULT_MAX_VOLUMN_BGM;
    private float _currentVolume_SFX = DEFAULT_MAX_VOLUMN_SFX;
    private bool _isMuted;

    /// <summary>The pool of the handler; the default pool is created on first read.</summary>
    public static ISoundChannelList ChannelHandle
    {
        get
        {
            var handler = Instance;
            return handler._channelList ??= new DefaultSoundChannelList();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Instance._channelList = value;
        }
    }

    /// <summary>Maximum music volume, 0..1.</summary>
    public float MAX_VOLUME_BGM => _maxVolumeBgm;

    /// <summary>Maximum effect volume, 0..1.</summary>
    public float MAX_VOLUME_SFX => _maxVolumeSfx;

    /// <summary>The music volume in force, whether muted or not.</summary>
    internal float CurrentVolumeBGM => _currentVolume_BGM;

    /// <summary>The effect volume in force, whether muted or not.</summary>
    internal float CurrentVolumeSFX => _currentVolume_SFX;

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        if (Transform.Parent == null) DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Sets both maxima (limited to 0..1) and reapplies the volumes in force; those are not rescaled.</summary>
    public void SetMasterVolumn(float max_volumn_bgm, float max_volumn_sfx)
    {
        _maxVolumeBgm = Clamp01(max_volumn_bgm);
        ChannelHandle.ChangeVolumn(true, BGMVolume);
        _maxVolumeSfx = Clamp01(max_volumn_sfx);
        ChannelHandle.ChangeVolumn(false, SFXVolume);
    }

    /// <summary>The global mute; writing it sets every channel's mute flag and leaves the volumes alone.</summary>
    public bool IsMuted
    {
        get => _isMuted;
        set
        {
            _isMuted = value;
            ChannelHandle.SetMute(value);
        }
    }

    /// <summary>Reads the music volume (0 while muted); a write is a fraction of the maximum.</summary>
    public float BGMVolume
    {
        get => _isMuted ? 0f : _currentVolume_BGM;
        set
        {
            _currentVolume_BGM = Math.Clamp(_maxVolumeBgm * NumberOrZero(value), 0f, _maxVolumeBgm);
            ChannelHandle.ChangeVolumn(true, _currentVolume_BGM);
        }
    }

    /// <summary>Reads the effect volume (0 while muted); a write is a fraction of the maximum.</summary>
    public float SFXVolume
    {
        get => _isMuted ? 0f : _currentVolume_SFX;
        set
        {
            _currentVolume_SFX = Math.Clamp(_maxVolumeSfx * NumberOrZero(value), 0f, _maxVolumeSfx);
            ChannelHandle.ChangeVolumn(false, _currentVolume_SFX);
        }
    }

    /// <summary>The gain for a fraction of the music or effect volume in force (0 while muted).</summary>
    public float GetVolumnFromValue(bool isBGM, float value)
    {
        float b = _isMuted ? 0f : isBGM ? _currentVolume_BGM : _currentVolume_SFX;
        return Math.Clamp(b * NumberOrZero(value), 0f, b);
    }

    public void StopBGM() => ChannelHandle.GetBGMChannel().Stop();

    /// <summary>Loops the clips on the music channel, cycling them with cross-fades when there are several.</summary>
    public SoundChannel PlayBGM(AudioClip?[]? clips)
    {
        var channel = ChannelHandle.GetBGMChannel();
        channel.SetClip(clips, true);
        channel.Play(true, false);
        return channel;
    }

    public SoundChannel PlayBGM(AudioClip? clip)
    {
        var channel = ChannelHandle.GetBGMChannel();
        channel.SetClip(clip, true);
        channel.Play(true, false);
        return channel;
    }

    /// <summary>Plays the clip on a free effect channel; with no clip that channel stays empty.</summary>
    public SoundChannel PlaySFX(AudioClip? clip, bool isLoop)
    {
        var channel = ChannelHandle.GetEmptyChannel();
        channel.SetClip(clip, false);
        channel.Play(isLoop, false);
        return channel;
    }

    /// <summary>As <see cref="PlaySFX"/>, then fades the channel (see <see cref="SoundChannel.FadeAudio"/>).</summary>
    public SoundChannel FadeSound(AudioClip? clip, float fadeToVolume, bool isLoop, float duration, float delay, float fadeFromValue)
    {
        var channel = PlaySFX(clip, isLoop);
        if (!channel.IsEmpty) channel.FadeAudio(fadeToVolume, duration, delay, fadeFromValue);
        return channel;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static float NumberOrZero(float v) => float.IsNaN(v) ? 0f : v;
}
