using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>.</summary>
public struct Particle
{
    /// <summary>World position (or local to the system in <see cref="ParticleSimulationSpace.Local"/>).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Degrees around the view axis (billboards) or the spin axis (confetti).</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    /// <summary>Random axis of confetti flips.</summary>
    public Vector3 SpinAxis;

    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
