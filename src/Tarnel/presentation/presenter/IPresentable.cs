/*
 * Adds to the caller's side of a presentation what its presenter needs to place, activate, update
 * and end it, and to create its controller once a view exists.
 */
namespace Mvc;

/// <summary>A presentation as its presenter drives it.</summary>
public interface IPresentable : IPresentResult
{
    int Order { get; }

    int Layer { get; }

    string TemplatePath { get; }

    bool IsActive { get; }

    IViewController? Controller { get; }

    IPresentable? Parent { get; }

    bool TryActivate();

    void Deactivate();

    void CreateController(IView view);

    void Update(float frameTime);

    void DismissCancel();

    void Dismiss(Exception error);
}
