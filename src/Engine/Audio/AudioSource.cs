using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> on its object: <see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/> and
/// <see cref="UnPause"/> the clip, with loop, volume, mute and pitch; <see cref="PlayOneShot"/> adds overlapping
/// sounds that <see cref="IsPlaying"/> does not count. Disabling the source stops it; with
/// <see cref="PlayOnAwake"/> enabling it plays the clip. Playback runs in unscaled time.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;
    private float _pitch = 1f;
    [NonSerialized] private AudioVoice? _voice;
    [NonSerialized] private List<AudioVoice>? _oneShots;
    [NonSerialized] private double _startAt;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The clip; assigning another clip stops the one that plays.</summary>
    public AudioClip? Clip
    {
        get => _clip is { IsAlive: true } ? _clip : null;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
            _startAt = 0;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (Live(_voice) is { } v) { v.Loop = value; AudioSystem.Call(v, (b, id) => b.SetLoop(id, value)); }
        }
    }

    /// <summary>Gain 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The volume is a number from 0 to 1.");
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The pitch is a finite number, 0 or more.");
            _pitch = value;
            foreach (var v in Voices())
            {
                v.Pitch = value;
                AudioSystem.Call(v, (b, id) => b.SetPitch(id, value));
            }
        }
    }

    /// <summary>Whether the clip plays (false while paused, and once a non-looping clip has ended).</summary>
    public bool IsPlaying => Live(_voice) is { Paused: false };

    public bool IsPaused => Live(_voice) is { Paused: true };

    /// <summary>Seconds into the clip. Set while playing to jump; set before <see cref="Play"/> to start there.</summary>
    public float Time
    {
        get => Live(_voice) is { } v ? (float)v.Time : (float)_startAt;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The time is a finite number of seconds, 0 or more.");
            if (Live(_voice) is { } v)
            {
                bool paused = v.Paused;
                StopMain();
                _startAt = value;
                Play();
                if (paused) Pause();
            }
            else _startAt = value;
        }
    }

    /// <summary>Plays the clip from its start (or from a time set before); restarts it when it plays.</summary>
    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (clip == null)
        {
            Debug.LogWarning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{Name}' cannot play while it is inactive or disabled.");
            return;
        }
        double at = _startAt;
        _startAt = 0;
        _voice = AudioSystem.Instance.Start(clip, this, EffectiveVolume(1f), _pitch, _loop, at);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !clip.IsAlive)
        {
            Debug.LogWarning($"AudioSource on '{Name}': PlayOneShot was given no clip.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{Name}' cannot play while it is inactive or disabled.");
            return;
        }
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        var v = AudioSystem.Instance.Start(clip, this, EffectiveVolume(volumeScale), _pitch, false, 0, volumeScale);
        if (v == null) return;
        _oneShots ??= new();
        _oneShots.RemoveAll(static x => x.Done);
        _oneShots.Add(v);
    }

    /// <summary>Stops the clip and the one-shots; the time goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        _startAt = 0;
        if (_oneShots == null) return;
        var sys = EngineLoop.FindSystem<AudioSystem>();
        foreach (var v in _oneShots) sys?.Finish(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (Live(_voice) is not { Paused: false } v) return;
        v.Paused = true;
        AudioSystem.Call(v, static (b, id) => b.Pause(id));
    }

    public void UnPause()
    {
        if (Live(_voice) is not { Paused: true } v) return;
        v.Paused = false;
        if (!AudioSystem.Paused) AudioSystem.Call(v, static (b, id) => b.Resume(id));
    }

    /// <summary>Same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    private void StopMain()
    {
        if (_voice == null) return;
        EngineLoop.FindSystem<AudioSystem>()?.Finish(_voice);
        _voice = null;
    }

    private static AudioVoice? Live(AudioVoice? v) => v is { Done: false } ? v : null;

    private IEnumerable<AudioVoice> Voices()
    {
        if (Live(_voice) is { } v) yield return v;
        if (_oneShots == null) yield break;
        foreach (var o in _oneShots)
            if (!o.Done) yield return o;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    private void ApplyVolume()
    {
        foreach (var v in Voices())
        {
            float vol = EffectiveVolume(v.VolumeScale);
            AudioSystem.Call(v, (b, id) => b.SetVolume(id, vol));
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
