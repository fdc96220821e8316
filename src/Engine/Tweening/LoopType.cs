namespace Engine.Tweening;

/// <summary>How a repeating tween starts each new pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Passes alternate: forward, then back to the start value.</summary>
    PingPong,
}
