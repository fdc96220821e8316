namespace Engine.Rendering;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
[Serializable]
public struct ParticleRange
{
    public float Min;
    public float Max;
    public ParticleRange(float min, float max) { Min = min; Max = max; }
    public static implicit operator ParticleRange(float v) => new(v, v);
    public readonly float Pick(Random rng) => Min == Max ? Min : Min + (Max - Min) * (float)rng.NextDouble();
}
