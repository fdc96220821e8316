using Engine;

namespace Mvc;

/// <summary>Makes views from template paths.</summary>
public interface IViewFactory
{
    Task<IView> CreateViewAsync(string templatePath, int layer, int zIndex, int order, PresentOptions options, Transform? parent);
}
