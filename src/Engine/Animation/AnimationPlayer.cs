using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>
/// Plays clips registered under names, one at a time (for show and hide clips of UI). With
/// <see cref="PlayAutomatically"/> the default <see cref="Clip"/> plays when the component is enabled.
/// Playing a clip restarts it from its beginning.
/// </summary>
public sealed class AnimationPlayer : Component, IAnimationDriven
{
    private readonly List<NamedClip> _clips = new();
    [NonSerialized] private ClipRunner? _runner;
    [NonSerialized] private string? _playing;

    private readonly record struct NamedClip(string Name, AnimationClip Clip);

    /// <summary>The default clip, played by <see cref="Play()"/> and automatically on enable.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;
    public AnimationUpdateMode UpdateMode { get; set; }

    /// <summary>Rate of play, 1 normal.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The speed is a finite number, 0 or more.");
            _speed = value;
            if (_runner != null) _runner.Speed = value;
        }
    }

    private float _speed = 1f;

    private ClipRunner Runner => _runner ??= new ClipRunner(this);

    public int ClipCount => _clips.Count;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="name"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = IndexOf(name);
        if (i >= 0)
        {
            if (_playing == name && !ReferenceEquals(_clips[i].Clip, clip)) Stop();
            _clips[i] = new NamedClip(name, clip);
        }
        else _clips.Add(new NamedClip(name, clip));
    }

    public void RemoveClip(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        if (_playing == name) Stop();
        _clips.RemoveAt(i);
    }

    public AnimationClip? GetClip(string name) => IndexOf(name) is var i and >= 0 ? _clips[i].Clip : null;

    /// <summary>Plays the default clip (registered under its own name if it is not yet).</summary>
    public bool Play()
    {
        if (Clip == null) return false;
        foreach (var c in _clips)
            if (ReferenceEquals(c.Clip, Clip)) return Play(c.Name);
        var name = string.IsNullOrEmpty(Clip.Name) ? "default" : Clip.Name;
        AddClip(Clip, name);
        return Play(name);
    }

    /// <summary>
    /// Stops what plays and plays the clip named <paramref name="name"/> from its start; false when there is none.
    /// On an inactive or disabled player the clip starts when the player is enabled.
    /// </summary>
    public bool Play(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Debug.LogWarning($"The animation '{name}' could not be played because '{Name}' has no clip of that name.");
            return false;
        }
        if (!IsAlive) return false;
        var clip = _clips[i].Clip;
        _playing = name;
        Runner.Start(clip, clip.Loop, _speed);
        if (IsActiveAndEnabled) AnimationSystem.Instance.Add(this); // else it starts when enabled
        return true;
    }

    /// <summary>Whether the clip named <paramref name="name"/> is playing (a non-looping clip stops after its end).</summary>
    public bool IsPlaying(string name) => _playing != null && _playing == name && _runner is { Finished: false };

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlayingAny => _playing != null && _runner is { Finished: false };

    /// <summary>Seconds into the clip that plays (0 when none).</summary>
    public float PlayingTime => _runner is { Finished: false } r ? (float)r.Time : 0f;

    public void Stop()
    {
        _playing = null;
        _runner?.Stop();
    }

    public void Stop(string name)
    {
        if (_playing == name) Stop();
    }

    /// <summary>Applies the clip named <paramref name="name"/> at <paramref name="time"/> seconds without playing it.</summary>
    public void Sample(string name, float time)
    {
        if (GetClip(name) is { } clip) Runner.Sample(clip, time);
    }

    /// <summary>Resolves the clips' object paths again (after the hierarchy changed).</summary>
    public void Rebind() => _runner?.Rebind();

    private int IndexOf(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == name) return i;
        return -1;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Instance.Add(this);
        if (_playing == null && PlayAutomatically && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        EngineLoop.FindSystem<AnimationSystem>()?.Remove(this);
    }

    void IAnimationDriven.StepAnimation(float scaledDelta, float unscaledDelta)
    {
        if (_playing == null || _runner == null || _runner.Finished) return;
        _runner.Step(UpdateMode == AnimationUpdateMode.Unscaled ? unscaledDelta : scaledDelta);
    }
}
