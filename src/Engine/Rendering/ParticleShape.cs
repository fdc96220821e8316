namespace Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the origin in random directions.</summary>
    Point,
    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,
    /// <summary>From inside the upper half of a sphere (+Y), outwards.</summary>
    Hemisphere,
    /// <summary>From a disc, within <see cref="ParticleSystem.ShapeAngle"/> of the transform's +Y.</summary>
    Cone,
    /// <summary>From inside a box, along the transform's +Y.</summary>
    Box,
    /// <summary>From a ring in the XZ plane, outwards.</summary>
    Circle,
}
