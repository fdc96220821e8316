using Tarnel;

namespace Mvc;

/// <summary>Updates its presenter every frame (when nothing else does) and disposes it when destroyed.</summary>
public sealed class PresenterBehaviour : TarnelComponent
{
    [NonSerialized] private Presenter? _presenter;

    public Presenter? Presenter => _presenter;

    internal void Bind(Presenter presenter) => _presenter = presenter;

    protected override void Update()
    {
        if (_presenter is { EventSource: null }) _presenter.Update();
    }

    protected override void OnDestroy() => _presenter?.Dispose();
}
