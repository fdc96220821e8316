namespace Mvc;

/// <summary>The hooks a presenter calls on a controller over its presentation.</summary>
public interface IViewControllerEvents
{
    void OnPresent();

    void OnDismiss();

    void OnActivate();

    void OnDeactivate();
}
