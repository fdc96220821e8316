namespace Engine.Animation;

/// <summary>How a curve runs from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>A cubic Hermite segment through the keys' tangents (auto tangents when none are given).</summary>
    Smooth,
    Linear,
    /// <summary>Holds the key's value until the next key (steps; used for on/off values).</summary>
    Constant,
}
