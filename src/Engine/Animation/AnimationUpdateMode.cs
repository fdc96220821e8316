using Engine.Loop;

namespace Engine.Animation;

/// <summary>Which clock drives an animator or clip player.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Scaled time: stands still while <see cref="Time.TimeScale"/> is 0.</summary>
    Scaled,
    Unscaled,
}
