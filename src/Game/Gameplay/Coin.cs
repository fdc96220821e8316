/*
 * Handles a coin's pickup, with animState as the guard that lets it happen once. A character
 * entering the trigger moves the state from idle to get, which switches the animator, turns the
 * collider off and plays the sound. SpawnEffect follows 0.05 seconds later, and ResetAnimator
 * returns the coin to idle.
 */
using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>A coin: picked up once by a character, with an effect from the pool, a light vibration and a sound.</summary>
public sealed class Coin : MapItemBase
{
    public const string ANIM_TRIGGER_IDLE = "Idle";
    public const string ANIM_TRIGGER_GET = "Get";

    public Animator? animator;
    public BoxCollider? boxCollider;
    public ParticleSystem? _particleEffect;
    public string animState = ANIM_TRIGGER_IDLE;

    protected override void Start() => GetStartTransform();

    public override void SetEnableCollider(bool isEnable)
    {
        if (boxCollider != null) boxCollider.Enabled = isEnable;
    }

    /// <summary>
    /// Restores only the state and the animator; the collider turned off at pickup comes back
    /// through SetEnableCollider.
    /// </summary>
    public override void ResetAnimator(bool isReset)
    {
        if (animState == ANIM_TRIGGER_IDLE) return;
        animState = ANIM_TRIGGER_IDLE;
        animator?.SetBool(ANIM_TRIGGER_GET, false);
        animator?.SetBool(ANIM_TRIGGER_IDLE, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (animState != ANIM_TRIGGER_IDLE || !HasCharacterController(other.SceneObject)) return;
        animState = ANIM_TRIGGER_GET;
        animator?.SetBool(ANIM_TRIGGER_IDLE, false);
        animator?.SetBool(ANIM_TRIGGER_GET, true);
        this.ActionWaitTime(0.05f, SpawnEffect);
        SetEnableCollider(false);
        GameplaySound.Play(GameplaySound.Cue.ItemGet);
    }

    private void SpawnEffect()
    {
        if (_particleEffect != null)
        {
            var fx = ObjectPool.Spawn(_particleEffect.SceneObject, Transform.Position + new Vector3(0, 0.35f, 0), Quaternion.Identity);
            var ps = fx.GetComponent<ParticleSystem>();
            // The effect goes back to the pool once it stops playing or is no longer alive;
            // without a particle system the condition holds from the first check.
            this.ActionWaitUntil(() => ps == null || !ps.IsAlive || !ps.IsPlaying, () => ObjectPool.Recycle(fx));
        }
        GameplaySound.VibrateLight();
    }

    /// <summary>Whether the object or one of its children carries a character controller.</summary>
    internal static bool HasCharacterController(SceneObject obj)
    {
        // Compares the exact runtime type name, so a subclass with another name does not count.
        foreach (var c in obj.GetComponentsInChildren<Component>(true))
            if (c.GetType().Name == "CharacterController") return true;
        return false;
    }
}
