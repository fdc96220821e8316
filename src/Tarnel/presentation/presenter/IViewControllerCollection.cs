using System.Diagnostics.CodeAnalysis;

namespace Mvc;

/// <summary>The controllers of a presenter's presentations not dismissed, bottom first.</summary>
public interface IViewControllerCollection : IReadOnlyCollection<IViewController>
{
    /// <summary>The controller of the last presentation; false when there is none or it has none yet.</summary>
    bool TryPeek([NotNullWhen(true)] out IViewController? controller);

    /// <summary>Whether some presentation's controller type is <paramref name="controllerType"/> or derives from it.</summary>
    bool Contains(Type controllerType);
}
