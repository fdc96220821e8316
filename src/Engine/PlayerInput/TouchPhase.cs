/*
 * Stages of a finger's contact, carried in Touch.Phase.
 */
namespace Engine.PlayerInput;

/// <summary>
/// Began is 0, so a default Touch reads as Began.
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
