/*
 * Wraps a plain list by forwarding the list interface and a few search helpers to it, so ranges,
 * exceptions and enumeration rules are those of List. The virtual members let a subclass intercept
 * access, but code that uses the public field directly bypasses them.
 */
using System.Collections;

namespace Tarnel;

/// <summary>A serialisable ordered list (the steps and actions of effect sequences); every operation works on <see cref="array"/>.</summary>
[Serializable]
public class ReorderableArray<T> : ICloneable, IList<T>
{
    public List<T> array;

    public ReorderableArray() : this(0) { }

    /// <summary>
    /// The length is only a starting capacity: with 5 the list still has Count 0 and index 0
    /// throws. A negative length counts as 0.
    /// </summary>
    public ReorderableArray(int length) => array = new List<T>(Math.Max(0, length));

    /// <summary>A new plain list with the same elements.</summary>
    public virtual object Clone() => new List<T>(array);

    public virtual T this[int index] { get => array[index]; set => array[index] = value; }

    public virtual int IndexOf(T item) => array.IndexOf(item);
    public virtual void Insert(int index, T item) => array.Insert(index, item);
    public virtual void RemoveAt(int index) => array.RemoveAt(index);
    public virtual int Count => array.Count;
    public virtual bool IsReadOnly => false;
    public virtual void Add(T item) => array.Add(item);
    public virtual void Clear() => array.Clear();
    public virtual bool Contains(T item) => array.Contains(item);
    public virtual void CopyTo(T[] target, int arrayIndex) => array.CopyTo(target, arrayIndex);
    public virtual bool Remove(T item) => array.Remove(item);
    public virtual IEnumerator<T> GetEnumerator() => array.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public int Length => array.Count;

    public void CopyFrom(IEnumerable<T> value)
    {
        // Clearing comes before reading, so the source must not be this list or a lazy query over
        // it. A null source just leaves the list empty.
        array.Clear();
        if (value != null) array.AddRange(value);
    }

    public T[] ToArray() => array.ToArray();
    /// <summary>
    /// No match gives the default of T, which for a value type can equal a real element; FindIndex
    /// tells them apart by returning -1.
    /// </summary>
    public T? Find(Predicate<T> match) => array.Find(match);
    public List<T> FindAll(Predicate<T> match) => array.FindAll(match);
    public int FindIndex(Predicate<T> match) => array.FindIndex(match);
    public T? FindLast(Predicate<T> match) => array.FindLast(match);
}
