/*
 * Connects audio sources to a replaceable sound backend and decides when each sound ends. Backend,
 * volume and pause are static, so they can be set before the system exists; the voice list and the
 * loaded clips belong to the instance. A source's start request loads the clip if needed, adds a
 * voice and tells the backend to play it; the per-frame update then advances the voice clocks,
 * finishes ended voices and removes them. Backend calls for voices and clips are wrapped so that
 * an exception is logged and the engine's own bookkeeping goes on.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Loop;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// The engine's audio: the backend that makes the sound, a global volume and pause, and the clocks of the playing
/// voices. Voices advance in unscaled time times their pitch, also with the silent backend, so a non-looping sound
/// stops playing once its clip's length has passed, whatever the time scale. Creating the system opens the backend
/// and registers the <see cref="AudioClip"/> file loader with <see cref="Resources"/> (.wav, .ogg, .mp3).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private static IAudioBackend _backend = new SilentAudioBackend();
    private static float _volume = 1f;
    private static bool _paused;
    /// <summary>
    /// True between a StartBackend and the next StopBackend. While it is false, settings are only
    /// stored and voice calls are dropped.
    /// </summary>
    private static bool _ready;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioClip> _loaded = new();
    /// <summary>
    /// Raised before use, so the first voice gets id 1, and an id is not handed out again when its
    /// voice ends.
    /// </summary>
    private int _nextVoice;

    static AudioSystem() => EngineRuntime.RegisterReset(ResetStatics);

    public AudioSystem()
    {
        Resources.RegisterFileLoader<AudioClip>(LoadResource);
        StartBackend();
    }

    public override int Order => 200;

    internal static AudioSystem Instance => EngineLoop.GetSystem<AudioSystem>();

    /// <summary>Creates the system: opens the backend and registers the clip loader. Safe to call more than once.</summary>
    public static void Initialize() => _ = Instance;

    /// <summary>The backend in use (the silent one until a host installs another). Replacing it closes the old one.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            var sys = EngineLoop.FindSystem<AudioSystem>();
            // The old backend has to be stopped before the field changes, because StopBackend and
            // StartBackend both work on _backend. Playing voices end here and are not carried
            // over.
            sys?.StopBackend();
            _backend = value;
            sys?.StartBackend();
        }
    }

    /// <summary>Gain applied to every sound, 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The volume is a number from 0 to 1.");
            _volume = Math.Clamp(value, 0f, 1f);
            if (_ready) _backend.SetMasterVolume(_volume);
        }
    }

    /// <summary>Pauses every voice (their clocks stand still); sources keep reporting that they play.</summary>
    public static bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            var sys = EngineLoop.FindSystem<AudioSystem>();
            if (sys == null || !_ready) return;
            foreach (var v in sys._voices)
            {
                // A voice paused by its own source is left alone, so lifting the global pause does
                // not resume it.
                if (v.Done || v.Paused) continue;
                if (value) _backend.Pause(v.Id); else _backend.Resume(v.Id);
            }
        }
    }

    /// <summary>Voices playing or paused.</summary>
    public static int VoiceCount
    {
        get
        {
            int n = 0;
            if (EngineLoop.FindSystem<AudioSystem>() is { } sys)
                foreach (var v in sys._voices) if (!v.Done) n++;
            return n;
        }
    }

    private static void ResetStatics()
    {
        EngineLoop.FindSystem<AudioSystem>()?.StopBackend();
        _backend = new SilentAudioBackend();
        _volume = 1f;
        _paused = false;
        _ready = false;
    }

    private static AudioClip? LoadResource(string path)
    {
        var file = Resources.FindFile(path, ".wav", ".ogg", ".mp3");
        return file == null ? null : AudioClip.Load(file);
    }

    private void StartBackend()
    {
        bool ok;
        try { ok = _backend.Initialize(); }
        catch (Exception e) { Debug.LogException(e); ok = false; }
        if (!ok)
        {
            Debug.LogWarning($"The audio backend {_backend.GetType().Name} could not open a device; sound is off.");
            // The fallback replaces the chosen backend, so Backend reports the silent one from now
            // on, while clocks and clips keep working.
            _backend = new SilentAudioBackend();
            _backend.Initialize();
        }
        _ready = true;
        _backend.SetMasterVolume(_volume);
    }

    private void StopBackend()
    {
        if (!_ready) return;
        // Voices are marked done before the list is cleared, because sources still hold references
        // to them and read Done to see that playback is over.
        foreach (var v in _voices)
        {
            v.Done = true;
            try { _backend.Stop(v.Id); } catch (Exception e) { Debug.LogException(e); }
        }
        _voices.Clear();
        // The decoded sounds go away with the backend; clearing the flag makes EnsureLoaded decode
        // the clip again for the next one.
        foreach (var c in _loaded) c.IsLoaded = false;
        _loaded.Clear();
        try { _backend.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
        _ready = false;
    }

    public override void Shutdown() => StopBackend();

    // ---- clips ----

    internal static bool EnsureLoaded(AudioClip clip)
    {
        if (!clip.IsAlive || clip.LoadFailed) return false;
        if (clip.IsLoaded) return true;
        // Must come before _backend is used: creating the system opens the backend and may swap it
        // for the silent one.
        var sys = Instance;
        bool ok;
        try { ok = _backend.LoadClip(clip); }
        catch (Exception e) { Debug.LogException(e); ok = false; }
        if (!ok)
        {
            // The mark makes later calls return false at once, so a bad clip is decoded and
            // reported once and not at every Play.
            clip.LoadFailed = true;
            Debug.LogError($"Audio clip '{clip.Name}' could not be decoded.");
            return false;
        }
        clip.IsLoaded = true;
        sys._loaded.Add(clip);
        return true;
    }

    internal static void UnloadClip(AudioClip clip)
    {
        var sys = EngineLoop.FindSystem<AudioSystem>();
        if (sys == null || !clip.IsLoaded) return;
        // Finish only marks voices and leaves them in the list, so it can be called inside this
        // loop. They have to stop before the backend drops the sound they use.
        foreach (var v in sys._voices)
            if (ReferenceEquals(v.Clip, clip)) sys.Finish(v);
        clip.IsLoaded = false;
        sys._loaded.Remove(clip);
        try { _backend.UnloadClip(clip); } catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ReloadClip(AudioClip clip)
    {
        UnloadClip(clip);
        EnsureLoaded(clip);
    }

    // ---- voices ----

    internal AudioVoice? Start(AudioClip clip, AudioSource? source, float volume, float pitch, bool loop, double startTime, float volumeScale = 1f)
    {
        if (!EnsureLoaded(clip)) return null;
        double length = clip.Length;
        // A looping start wraps: 7 s into a 3 s clip starts at 1 s. Without looping it is held at
        // the end, and the next unpaused update finishes the voice.
        if (startTime >= length) startTime = loop && length > 0 ? startTime % length : length;
        var v = new AudioVoice
        {
            Id = ++_nextVoice,
            Clip = clip,
            Source = source,
            Pitch = pitch,
            Loop = loop,
            VolumeScale = volumeScale,
            Time = Math.Max(0, startTime),
        };
        _voices.Add(v);
        try
        {
            _backend.Play(v.Id, clip, volume, pitch, loop, (float)v.Time);
            // A sound started during the global pause is registered with the backend but held, to
            // be resumed when Paused is cleared.
            if (_paused) _backend.Pause(v.Id);
        }
        catch (Exception e) { Debug.LogException(e); }
        // The voice is returned even if the backend threw: its clock still runs, so the source
        // reports playing and ends on time.
        return v;
    }

    internal void Finish(AudioVoice v)
    {
        // Makes a second Finish harmless; Done also stops Call from reaching the backend with an
        // ended id.
        if (v.Done) return;
        v.Done = true;
        try { _backend.Stop(v.Id); } catch (Exception e) { Debug.LogException(e); }
    }

    internal static void Call(AudioVoice v, Action<IAudioBackend, int> a)
    {
        if (v.Done || !_ready) return;
        try { a(_backend, v.Id); } catch (Exception e) { Debug.LogException(e); }
    }

    public override void Update()
    {
        if (_voices.Count > 0)
        {
            // With dt at 0 the loop still runs, so voices whose clip or source has died are
            // finished during a pause too.
            double dt = _paused ? 0 : Time.UnscaledDeltaTime;
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.Done) continue;
                if (!v.Clip.IsAlive || (v.Source is { } s && !s.IsAlive)) { Finish(v); continue; }
                if (v.Paused) continue;
                v.Time += dt * v.Pitch;
                double length = v.Clip.Length;
                // The small tolerance keeps rounding from adding a frame. For a 2 s loop, 2.3
                // wraps to 0.3, while 1.9999995 is set to 0, since the remainder would leave it at
                // the end.
                if (v.Time >= length - 1e-6)
                {
                    if (v.Loop && length > 0) v.Time = v.Time >= length ? v.Time % length : 0;
                    else { v.Time = length; Finish(v); }
                }
            }
            // Removal waits until the loop is over, so the indices above stay valid.
            _voices.RemoveAll(static v => v.Done);
        }
        try { _backend.Update(); } catch (Exception e) { Debug.LogException(e); }
    }
}
