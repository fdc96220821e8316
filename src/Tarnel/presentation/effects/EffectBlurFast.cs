using Engine;

namespace Tarnel;

/// <summary>A cheaper blur: the camera draws at the reduced size straight away, then the small picture is blurred and scaled up.</summary>
public sealed class EffectBlurFast : EffectBlurBase
{
    [NonSerialized] public Camera? m_Camera;

    protected override bool ReducedRender => true;

    /// <summary>Size of the current reduced target (0 × 0 before the desktop host drew one).</summary>
    public Vector2Int rt => Pass?.TargetSize ?? Vector2Int.Zero;

    protected override void OnEnable()
    {
        m_Camera = GetComponent<Camera>();
        base.OnEnable();
    }
}
