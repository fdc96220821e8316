namespace Mvc;

/// <summary>A presentation as its caller sees it.</summary>
public interface IPresentResult : IPresentInfo, ICommandTarget, IDisposable
{
    bool IsDismissed { get; }

    /// <summary>Completes when the presentation ends: with its result, cancelled, or faulted.</summary>
    Task Task { get; }
}
