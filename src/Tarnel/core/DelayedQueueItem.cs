namespace Tarnel;

/// <summary>An action of the main-thread queue that is due at a game time (seconds since start).</summary>
public readonly record struct DelayedQueueItem(float time, Action action);
