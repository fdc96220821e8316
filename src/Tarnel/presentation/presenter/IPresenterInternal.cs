using Engine;

namespace Mvc;

/// <summary>What a presentation asks of its presenter.</summary>
public interface IPresenterInternal
{
    /// <summary>The presentations after <paramref name="presentable"/> whose parent it is.</summary>
    IEnumerable<IPresentable> GetChildren(IPresentable presentable);

    /// <summary>Presents from <paramref name="presentable"/>'s context.</summary>
    IPresentResult PresentAsync(IPresentable presentable, Type controllerType, PresentOptions presentOptions, Transform? parent, PresentArgs? args);

    void PresentCompleted(IPresentable presentable, Exception? error, bool cancelled);

    void ReportError(Exception error);
}
