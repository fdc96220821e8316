/*
 * Plays audio clips on numbered voices picked by the caller. LoadClip prepares a clip once, as a
 * sound held whole or as a mere record that it streams; Play then ties a voice to the clip's base
 * sound, an alias of it or a music stream of its own, and Stop gives that back. Initialize has to
 * succeed before clips load or voices start, and Update has to run regularly, since it feeds the
 * streams and restarts looping sounds. A voice that ends by itself keeps its entry and its sound
 * until it is stopped or its number is played again.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sound through the raylib audio device. Short clips load as sounds, and each voice beyond the first on one clip
/// plays a sound alias, so one clip can sound several times at once; file clips longer than
/// <see cref="StreamThreshold"/> stream as music (one stream per voice, which can also start mid-clip).
/// Sounds do not seek: a sound voice asked to start mid-clip starts at its beginning.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by object identity, so two clips with the same contents load separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, VoiceEntry> _voices = new();
    private readonly List<int> _ids = new();
    private bool _open;
    private bool _ownsDevice;

    /// <summary>Seconds above which a file clip streams instead of loading whole.</summary>
    public float StreamThreshold { get; init; } = 10f;

    /// <summary>
    /// One loaded clip and the sounds its voices share; Base stays unset when Streamed is true.
    /// </summary>
    private sealed class ClipEntry
    {
        public AudioClip Clip = null!;
        public bool Streamed;
        public Sound Base;
        /// <summary>
        /// True while a voice holds Base, even a paused or finished one; the next voice then needs
        /// an alias.
        /// </summary>
        public bool BaseBusy;
        public readonly Stack<Sound> FreeAliases = new();
        /// <summary>
        /// Holds the aliases in use as well as the idle ones, so UnloadClip can release them all.
        /// </summary>
        public readonly List<Sound> AllAliases = new();
    }

    /// <summary>
    /// Being a class matters: changes made through a looked-up entry reach the one stored in
    /// _voices.
    /// </summary>
    private sealed class VoiceEntry
    {
        public ClipEntry Clip = null!;
        public Sound Sound;
        public bool IsAlias;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>Voices the device is sounding now, as raylib reports them (paused ones do not count).</summary>
    public int PlayingVoices
    {
        get
        {
            if (!_open) return 0;
            int n = 0;
            foreach (var v in _voices.Values)
                if (v.IsMusic ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music) : Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) n++;
            return n;
        }
    }

    /// <summary>
    /// On failure _open stays false, so a later call tries again.
    /// </summary>
    public bool Initialize()
    {
        if (_open) return true;
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _ownsDevice = true;
        }
        _open = Raylib_cs.Raylib.IsAudioDeviceReady();
        return _open;
    }

    /// <summary>
    /// Voices go first, then clips, then the device, as each rests on the next. The keys are copied
    /// because Stop and UnloadClip remove entries during the loops.
    /// </summary>
    public void Shutdown()
    {
        if (!_open) return;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var clip in _clips.Keys.ToArray()) UnloadClip(clip);
        if (_ownsDevice) Raylib_cs.Raylib.CloseAudioDevice(); // a device opened by someone else stays open
        _ownsDevice = false;
        _open = false;
    }

    public void Update()
    {
        if (!_open || _voices.Count == 0) return;
        _ids.Clear();
        _ids.AddRange(_voices.Keys);
        foreach (var id in _ids)
        {
            var v = _voices[id];
            // A paused sound reports that it is not playing, so without this check a looping one
            // would be started again.
            if (v.Paused) continue;
            if (v.IsMusic) Raylib_cs.Raylib.UpdateMusicStream(v.Music);
            else if (v.Loop && !Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) Raylib_cs.Raylib.PlaySound(v.Sound);
        }
    }

    /// <summary>
    /// True means the clip is ready to play. A failed load stores nothing, so the next call tries
    /// afresh.
    /// </summary>
    public bool LoadClip(AudioClip clip)
    {
        if (!_open) return false;
        if (_clips.ContainsKey(clip)) return true;
        var entry = new ClipEntry { Clip = clip };
        if (clip.FilePath != null)
        {
            if (!File.Exists(clip.FilePath)) return false;
            // With the default threshold a 10 s file loads whole and a 10.5 s one streams; its
            // file is opened by Play, once per voice.
            if (clip.Length > StreamThreshold) entry.Streamed = true;
            else
            {
                entry.Base = Raylib_cs.Raylib.LoadSound(clip.FilePath);
                if (!Raylib_cs.Raylib.IsSoundValid(entry.Base)) return false;
            }
        }
        else
        {
            entry.Base = FromSamples(clip);
            if (!Raylib_cs.Raylib.IsSoundValid(entry.Base)) return false;
        }
        _clips[clip] = entry;
        return true;
    }

    /// <summary>A sound from a clip made in code: its float samples as 16-bit PCM.</summary>
    private static unsafe Sound FromSamples(AudioClip clip)
    {
        var data = clip.Data;
        int count = Math.Max(1, data.Length);
        var pcm = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            // Samples are clamped, scaled and truncated: 0.5 becomes 16383, and 1.5 becomes 32767
            // instead of wrapping round. An empty clip gives one silent sample.
            for (int i = 0; i < count; i++)
                pcm[i] = i < data.Length ? (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue) : (short)0;
            var wave = new Wave
            {
                SampleCount = (uint)Math.Max(1, clip.Samples), // frames per channel in raylib 5.5
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            // Loading converts the samples into raylib's own buffer, so the temporary one can be
            // freed straight after.
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(pcm); }
    }

    public void UnloadClip(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var entry)) return;
        // Stopping the clip's voices closes their streams and ends their use of the sounds
        // released below.
        foreach (var (id, v) in _voices.ToArray())
            if (v.Clip == entry) Stop(id);
        if (!entry.Streamed)
        {
            // Aliases play the base sound's sample data, so they are released before it.
            foreach (var a in entry.AllAliases) Raylib_cs.Raylib.UnloadSoundAlias(a);
            Raylib_cs.Raylib.UnloadSound(entry.Base);
        }
        _clips.Remove(clip);
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        if (!_open) return;
        if (_voices.ContainsKey(voice)) Stop(voice);
        if (!_clips.TryGetValue(clip, out var entry))
        {
            if (!LoadClip(clip)) return;
            entry = _clips[clip];
        }
        var v = new VoiceEntry { Clip = entry, Loop = loop };
        if (entry.Streamed)
        {
            var m = Raylib_cs.Raylib.LoadMusicStream(clip.FilePath!);
            if (!Raylib_cs.Raylib.IsMusicValid(m)) return;
            // Set before the struct is copied into the voice entry, whose copy Update passes to
            // raylib.
            m.Looping = loop;
            Raylib_cs.Raylib.SetMusicVolume(m, volume);
            Raylib_cs.Raylib.SetMusicPitch(m, Math.Max(0.01f, pitch));
            Raylib_cs.Raylib.PlayMusicStream(m);
            if (startTime > 0) Raylib_cs.Raylib.SeekMusicStream(m, startTime);
            v.Music = m;
            v.IsMusic = true;
        }
        else
        {
            // Three voices on one clip get the base, alias A and alias B; when the second stops, A
            // returns to the stack and the next voice takes it.
            if (!entry.BaseBusy) { entry.BaseBusy = true; v.Sound = entry.Base; }
            else
            {
                v.IsAlias = true;
                if (!entry.FreeAliases.TryPop(out v.Sound))
                {
                    v.Sound = Raylib_cs.Raylib.LoadSoundAlias(entry.Base);
                    entry.AllAliases.Add(v.Sound);
                }
            }
            // Set on every play, because a reused sound still has its last voice's volume and
            // pitch.
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
            Raylib_cs.Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
            Raylib_cs.Raylib.PlaySound(v.Sound);
        }
        _voices[voice] = v;
    }

    /// <summary>
    /// An unknown number is ignored. A stream belongs to its voice and is unloaded, while a sound
    /// stays loaded for the clip's next voice.
    /// </summary>
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            Raylib_cs.Raylib.UnloadMusicStream(v.Music);
            return;
        }
        Raylib_cs.Raylib.StopSound(v.Sound);
        if (v.IsAlias) v.Clip.FreeAliases.Push(v.Sound);
        else v.Clip.BaseBusy = false;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.IsMusic) Raylib_cs.Raylib.PauseMusicStream(v.Music);
        else Raylib_cs.Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.IsMusic) Raylib_cs.Raylib.ResumeMusicStream(v.Music);
        else Raylib_cs.Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Zero and negative pitches are raised to 0.01, as in Play.
        pitch = Math.Max(0.01f, pitch);
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        // Changes the stored struct, which the next UpdateMusicStream call reads; for a sound,
        // Update reads Loop instead.
        if (v.IsMusic) v.Music.Looping = loop;
    }

    public void SetMasterVolume(float volume)
    {
        // A volume given while the device is closed is dropped, not kept for later.
        if (_open) Raylib_cs.Raylib.SetMasterVolume(volume);
    }
}
