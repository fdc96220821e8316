namespace Engine.Rendering;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Soft round dots facing the camera.</summary>
    Billboard,
    /// <summary>Four-pointed glints facing the camera.</summary>
    Sparkle,
    /// <summary>Small flat rectangles tumbling about their own axis.</summary>
    Confetti,
}
