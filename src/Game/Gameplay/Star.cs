/*
 * Plays the star's idle particles from Awake on and lets callers switch its box collider or put it
 * back to idle. The animation state is held twice, in animState and in the animator's two bools,
 * and ResetAnimator brings them back in step.
 */
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>A star: an idle sparkle; entering colliders are ignored.</summary>
public sealed class Star : MapItemBase
{
    public const string ANIM_TRIGGER_IDLE = "Idle";
    public const string ANIM_TRIGGER_GET = "Get";

    public Animator? animator;
    public BoxCollider? boxCollider;
    public ParticleSystem? _idleEffect;
    public SceneObject? _getEffectTemplate;
    public string animState = ANIM_TRIGGER_IDLE;

    protected override void Awake()
    {
        if (_idleEffect != null) _idleEffect.Play();
    }

    protected override void Start() => GetStartTransform();

    public override void SetEnableCollider(bool isEnable)
    {
        if (boxCollider != null) boxCollider.Enabled = isEnable;
    }

    public override void ResetAnimator(bool isReset)
    {
        if (_idleEffect != null)
        {
            _idleEffect.SceneObject.SetActive(true);
            _idleEffect.Play();
        }
        // The sparkle above restarts on every call, but the animator is touched only when
        // animState has left idle; "Get" is cleared before "Idle" is set.
        if (animState == ANIM_TRIGGER_IDLE) return;
        animState = ANIM_TRIGGER_IDLE;
        animator?.SetBool(ANIM_TRIGGER_GET, false);
        animator?.SetBool(ANIM_TRIGGER_IDLE, true);
    }
}
