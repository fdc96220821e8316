/*
 * Carries the values a presenter settles for one presentation, from which PresentResult copies
 * what it needs on construction; the numbers default to 0 and the parent to null, while required
 * members must be set by the initializer.
 */
namespace Mvc;

/// <summary>What a presentation is created from.</summary>
public sealed class PresentResultArgs
{
    public required IServiceProvider ServiceProvider { get; init; }
    public required IViewControllerFactory ControllerFactory { get; init; }
    public required IViewFactory ViewFactory { get; init; }
    public int Id { get; init; }
    public int Order { get; init; }
    public int Layer { get; init; }
    public int Tag { get; init; }
    public required string TemplatePath { get; init; }
    public IPresentable? Parent { get; init; }
    public required Type ControllerType { get; init; }
    public PresentOptions PresentOptions { get; init; }
    public required PresentArgs PresentArgs { get; init; }
}
