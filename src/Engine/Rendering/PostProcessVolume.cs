using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Post-processing settings applied to cameras that have <see cref="Camera.PostProcessing"/> on.
/// With several enabled volumes the one of the highest <see cref="Priority"/> wins.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public ColorGrading ColorGrading { get; set; } = new();

    /// <summary>0 leaves the picture unchanged, 1 applies the settings fully.</summary>
    public float Weight { get; set; } = 1f;

    public float Priority { get; set; }

    /// <summary>The enabled volume of the highest priority, or null.</summary>
    public static PostProcessVolume? Active
    {
        get
        {
            PostProcessVolume? best = null;
            var volumes = RenderRegistry.Volumes;
            for (int i = 0; i < volumes.Count; i++) // indexed: read every frame, so no boxed enumerator
                if (best == null || volumes[i].Priority > best.Priority) best = volumes[i];
            return best;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
