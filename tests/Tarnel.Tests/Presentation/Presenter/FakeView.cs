/*
 * Stands in for a real view over a bare scene object, so presenter tests need no template. A test
 * sends commands out through the view and reads back what the controller bound to it and how often
 * it was disposed.
 */
using Engine;
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

/// <summary>A view without a template: an object of its own; counts its disposals.</summary>
internal sealed class FakeView : IView, INotifyCommand
{
    private readonly SceneObject _object;

    public FakeView(string name) => _object = new SceneObject(name);

    public event EventHandler? Disposed;
    public event EventHandler<CommandEventArgs>? Command;

    public string Name => _object.Name;
    public Transform Transform => _object.Transform;
    public bool Enabled { get => _object.ActiveSelf; set => _object.SetActive(value); }
    public int DisposeCount { get; private set; }
    public List<string> Bound { get; } = new();

    public void OnCreatedView() { }

    public void OnBindData(CommandEventArgs command) => Bound.Add(command.ToString() ?? "");

    public void Send<T>(T command) => Command?.Invoke(this, new CommandEventArgs<T>(command));

    public void Dispose()
    {
        // Repeated calls are counted, but Disposed is raised on the first one alone, so a double
        // disposal shows as 2 without a second event.
        DisposeCount++;
        if (DisposeCount == 1) Disposed?.Invoke(this, EventArgs.Empty);
    }
}
