/*
 * Reads the presenter's linked list on each call and keeps no copy, so results follow the list as
 * presentations come and go.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Mvc;

/// <summary>The presenter's list seen as the controllers of its presentations not dismissed.</summary>
internal sealed class PresenterControllerCollection : IViewControllerCollection
{
    private readonly LinkedList<IPresentable> _presentables;

    public PresenterControllerCollection(LinkedList<IPresentable> presentables) => _presentables = presentables;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var p in _presentables)
                if (!p.IsDismissed && p.Controller != null) n++;
            return n;
        }
    }

    public bool TryPeek([NotNullWhen(true)] out IViewController? controller)
    {
        // Looks at the last node alone; an empty list, or a last entry without a controller, gives
        // false.
        controller = _presentables.Last?.Value.Controller;
        return controller != null;
    }

    public bool Contains(Type controllerType)
    {
        ArgumentNullException.ThrowIfNull(controllerType);
        // Matches by assignability on ControllerType, so a base type or interface finds its
        // derived controllers, even where Controller is null.
        foreach (var p in _presentables)
            if (controllerType.IsAssignableFrom(p.ControllerType)) return true;
        return false;
    }

    public IEnumerator<IViewController> GetEnumerator()
    {
        foreach (var p in _presentables)
            if (!p.IsDismissed && p.Controller is { } c) yield return c;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
