namespace Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into the system's cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}
