using Engine;
using Engine.UI;
using Tarnel;

namespace Mvc;

/// <summary>
/// The proxy object around one view ("Proxy:" + template path): carries its order, modality and backdrop; goes
/// when its view is disposed, and takes the view's object with it when it goes first.
/// </summary>
public sealed class ViewCarrying : TarnelComponent
{
    [NonSerialized] private IView? _view;

    /// <summary>The dimming backdrop of a modal proxy; null otherwise.</summary>
    public Image? Image { get; internal set; }

    public bool Exclusive { get; internal set; }

    public bool Singleton { get; internal set; }

    public bool Modal { get; internal set; }

    public int Order { get; internal set; }

    public IView? View
    {
        get => _view;
        set
        {
            if (ReferenceEquals(_view, value)) return;
            if (_view != null) _view.Disposed -= OnViewDisposed;
            _view = value;
            if (value == null) return;
            value.Disposed += OnViewDisposed;
            if (value is Component c && c && c.Transform.Parent == null) c.Transform.SetParent(Transform, worldPositionStays: false);
        }
    }

    protected override void OnDestroy()
    {
        var view = _view;
        if (view == null) return;
        view.Disposed -= OnViewDisposed;
        if (view is Component c && c && c.SceneObject) Destroy(c.SceneObject);
    }

    private void OnViewDisposed(object? sender, EventArgs e)
    {
        if (this && SceneObject) Destroy(SceneObject);
    }
}
