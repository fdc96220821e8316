namespace Engine.Audio;

/// <summary>One sound playing: a clip on the engine's clock, started by a source (or a one-shot of it).</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioClip Clip = null!;
    public AudioSource? Source;
    public double Time;
    public float Pitch = 1f;
    public float VolumeScale = 1f;
    public bool Loop;
    public bool Paused;
    public bool Done;
}
