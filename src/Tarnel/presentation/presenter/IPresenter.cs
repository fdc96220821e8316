using Engine;

namespace Mvc;

/// <summary>Presents view controllers.</summary>
public interface IPresenter
{
    /// <summary>Starts presenting <paramref name="controllerType"/>; returns the presentation at once, its view follows.</summary>
    IPresentResult Present(Type controllerType, PresentArgs? args, PresentOptions presentOptions, Transform? parent);
}
