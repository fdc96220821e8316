using Engine;

namespace Mvc;

/// <summary>A presented view; disposing it hides and removes it, and raises <see cref="Disposed"/>.</summary>
public interface IView : IDisposable
{
    event EventHandler? Disposed;

    Transform Transform { get; }

    /// <summary>Whether the view's object is active.</summary>
    bool Enabled { get; set; }

    /// <summary>Called by the factory once the view exists.</summary>
    void OnCreatedView();

    /// <summary>Shows what the controller sends.</summary>
    void OnBindData(CommandEventArgs command);
}
