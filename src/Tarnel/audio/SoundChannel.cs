using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>
/// One channel of the sound pool: a scene component owning one audio source. It plays one clip, or a list of
/// clips that cycle with a fade in and a fade out each, fades its volume, and empties itself when a non-looping
/// clip has ended. Emptying it or giving it new clips stops every routine still running on it.
/// </summary>
public class SoundChannel : TarnelComponent
{
    public readonly DataBind<bool> IsPlayed = new(false);

    private AudioSource? _source;
    private bool _isBgmSound;
    protected int clipIndex;
    protected AudioClip?[]? clips;
    private bool _musicAudioSourcePaused;

    /// <summary>No clip is on the source.</summary>
    public bool IsEmpty => _source == null || _source.Clip == null;

    public bool IsPlaying => _source != null && _source.IsPlaying;

    /// <summary>The current content is music (the music volume applies).</summary>
    public bool IsBgmSound => _isBgmSound;

    public AudioSource? Source => _source;

    protected override void Awake() => EnsureSource();

    private AudioSource EnsureSource()
    {
        if (_source) return _source!;
        _source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        return _source;
    }

    public void SetClip(AudioClip? clip, bool isBackgroundMusic) =>
        SetClip(clip == null ? null : new[] { clip }, isBackgroundMusic);

    /// <summary>Puts the clips on the channel; none stops and empties it. Routines left from the last content stop.</summary>
    public void SetClip(AudioClip?[]? clips, bool isBackgroundMusic)
    {
        EnsureSource();
        _isBgmSound = isBackgroundMusic;
        StopAllRoutines();
        if (clips == null)
        {
            this.clips = null;
            Stop();
            return;
        }
        this.clips = clips;
    }

    public AudioClip? GetCurrentClip() =>
        clips != null && clipIndex >= 0 && clipIndex < clips.Length ? clips[clipIndex] : null;

    /// <summary>
    /// Applies the handler's mute and volume, puts the first clip on the source and starts it unless it already
    /// plays (or <paramref name="forceRestart"/>). With no clip the channel stays empty and nothing plays.
    /// </summary>
    public void Play(bool isLoop, bool forceRestart)
    {
        var source = EnsureSource();
        if (clips == null || clips.Length == 0 || clips[0] == null)
        {
            SetEmpty();
            return;
        }
        var handler = SoundHandler.Instance;
        source.Mute = handler.IsMuted;
        source.Volume = handler.IsMuted ? 0f : _isBgmSound ? handler.CurrentVolumeBGM : handler.CurrentVolumeSFX;
        clipIndex = 0;
        source.Clip = clips[0];
        source.Loop = isLoop;
        if (forceRestart || !IsPlaying)
        {
            source.Play();
            IsPlayed.Value = true;
        }
        if (!IsActiveAndEnabled) return;
        if (!source.Loop) StartRoutine(_CheckToEnded());
        if (clips.Length > 1) StartRoutine(_PlayList());
    }

    /// <summary>Stops every routine of the channel, stops the source and empties the channel.</summary>
    public void Stop()
    {
        StopAllRoutines();
        _source?.Stop();
        SetEmpty();
    }

    public void SetVolumn(float value)
    {
        if (float.IsNaN(value)) return;
        EnsureSource().Volume = value;
    }

    public void SetMute(bool isMuted) => EnsureSource().Mute = isMuted;

    /// <summary>Marks the channel not played and takes the clip off the source; fades and watches on it stop.</summary>
    public void SetEmpty()
    {
        StopAllRoutines();
        IsPlayed.Value = false;
        if (_source) _source!.Clip = null;
    }

    public void FadeAudio(float fadeToVolume, float duration, float delay, float fadeFromValue)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(_FadeAudio(duration, fadeToVolume, delay, fadeFromValue));
    }

    /// <summary>Waits while the clip plays (or the application paused it), then empties the channel.</summary>
    private IEnumerator _CheckToEnded()
    {
        while (IsPlaying || _musicAudioSourcePaused) yield return null;
        SetEmpty();
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds of game time, moves the volume from one fraction of the handler's
    /// volume to another over <paramref name="duration"/> (the clip's length when 0 or less), then holds it.
    /// </summary>
    private IEnumerator _FadeAudio(float duration, float fadeToVolume, float delay, float fadeFromValue)
    {
        yield return new WaitForSeconds(delay);
        var handler = SoundHandler.Instance;
        float from = handler.GetVolumnFromValue(_isBgmSound, fadeFromValue);
        float to = handler.GetVolumnFromValue(_isBgmSound, fadeToVolume);
        float elapsed = 0f;
        if (duration <= 0f) duration = _source?.Clip?.Length ?? 0f;
        while (true)
        {
            if (!(duration > 0f))
            {
                SetEmpty();
                yield break;
            }
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            SetVolumn(from + (to - from) * t);
            elapsed += Time.DeltaTime;
            yield return null;
            if (_source is { Loop: false } && MathF.Abs(duration - elapsed) < float.Epsilon)
            {
                SetEmpty();
                yield break;
            }
        }
    }

    /// <summary>One clip of the play list: fade in and out over a third of it (1 s when longer than 2 s), then the next clip.</summary>
    private IEnumerator _PlayList()
    {
        float len = GetCurrentClip()?.Length ?? 0f;
        float d = len > 2f ? 1f : len / 3f;
        var fadeIn = StartRoutine(_FadeAudio(d, 1f, 0f, 0f));
        var fadeOut = StartRoutine(_FadeAudio(d, 0f, len - d, 1f));
        yield return new WaitForSeconds(len - 2f * Time.DeltaTime);
        // this clip's fades stop here, so they never write over the next clip's
        StopRoutine(fadeIn);
        StopRoutine(fadeOut);
        if (clips == null || clips.Length == 0 || _source == null) yield break;
        clipIndex = (clipIndex + 1) % clips.Length;
        _source.Clip = clips[clipIndex];
        _source.Play();
        IsPlayed.Value = true;
        StartRoutine(_PlayList());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_source == null) return;
        if (paused)
        {
            if (!_source.IsPlaying) return;
            _source.Pause();
            _musicAudioSourcePaused = true;
        }
        else if (_musicAudioSourcePaused)
        {
            _source.UnPause();
            _musicAudioSourcePaused = false;
        }
    }
}
