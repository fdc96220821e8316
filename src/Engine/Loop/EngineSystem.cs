namespace Engine.Loop;

/// <summary>
/// An engine-wide service driven by the frame loop (physics, tweens, animation, audio).
/// Systems are created on first use with <see cref="EngineLoop.GetSystem{T}"/> and dropped by a reset.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>One fixed step of <see cref="Time.FixedDeltaTime"/>, after the components' FixedUpdate.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After Update and the routines.</summary>
    public virtual void Update() { }

    /// <summary>After LateUpdate.</summary>
    public virtual void LateUpdate() { }

    /// <summary>After rendering, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>When the host shuts down or the engine is reset.</summary>
    public virtual void Shutdown() { }
}
