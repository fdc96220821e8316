/*
 * Walks the factory's view roots afresh on every read, so counts, searches and copies reflect the
 * proxies present at that moment. Count and the enumerator both skip roots that are gone, and
 * Contains, CopyTo and ToArray run through the enumerator. The mutating collection members throw.
 */
using System.Collections;
using Engine;

namespace Mvc;

/// <summary>A read-only view over the proxies directly under a factory's view roots: each child's carried view (null when it carries none).</summary>
public sealed class ViewCollection : ICollection<IView?>, IReadOnlyCollection<IView?>
{
    private readonly CanvasViewFactory _factory;

    internal ViewCollection(CanvasViewFactory factory) => _factory = factory;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var root in _factory.ViewRoots)
                if (root) n += root.ChildCount;
            return n;
        }
    }

    public bool IsReadOnly => true;

    public IEnumerator<IView?> GetEnumerator()
    {
        foreach (var root in _factory.ViewRoots)
        {
            if (!root) continue;
            // Lazy: ChildCount is read again at each step, so take ToArray before a loop that adds
            // or removes proxies. A child without a ViewCarrying still yields null, which keeps
            // the items in step with Count.
            for (int i = 0; i < root.ChildCount; i++)
                yield return root.GetChild(i).SceneObject.GetComponent<ViewCarrying>()?.View;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool Contains(IView? item)
    {
        // Null is reported as absent even when the walk yields nulls.
        if (item == null) return false;
        foreach (var v in this)
            if (ReferenceEquals(v, item)) return true;
        return false;
    }

    public void CopyTo(IView?[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        foreach (var v in this) array[arrayIndex++] = v;
    }

    public IView?[] ToArray()
    {
        var list = new List<IView?>(Count);
        foreach (var v in this) list.Add(v);
        return list.ToArray();
    }

    public void Add(IView? item) => throw new NotSupportedException("The view collection is read-only.");

    public bool Remove(IView? item) => throw new NotSupportedException("The view collection is read-only.");

    public void Clear() => throw new NotSupportedException("The view collection is read-only.");
}
