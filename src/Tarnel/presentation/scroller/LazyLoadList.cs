/*
 * Keeps items in order in one array, of which the first Count slots are in use. Adding and
 * inserting make room first and shift later items up; removing shifts them down.
 */
namespace Tarnel;

/// <summary>A growable array that never shrinks: growing doubles it (at least 64), clearing only resets the count.</summary>
public sealed class LazyLoadList<T>
{
    public T[] data = new T[64];
    public int Count;

    /// <summary>
    /// Checked against the array length, not Count, so callers must keep the index below Count
    /// themselves.
    /// </summary>
    public T this[int i]
    {
        get => data[i];
        set => data[i] = value;
    }

    private void EnsureRoom(int needed)
    {
        if (needed <= data.Length) return;
        int size = Math.Max(64, data.Length * 2);
        while (size < needed) size *= 2;
        var grown = new T[size];
        Array.Copy(data, grown, Count);
        data = grown;
    }

    /// <summary>
    /// Old items stay in the array, and so stay referenced, until they are overwritten.
    /// </summary>
    public void Clear() => Count = 0;

    public T? First() => Count == 0 ? default : data[0];

    public T? Last() => Count == 0 ? default : data[Count - 1];

    public void Add(T item)
    {
        EnsureRoom(Count + 1);
        data[Count++] = item;
    }

    public void AddStart(T item) => Insert(item, 0);

    public void Insert(T item, int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // bounds; index == Count appends.
        if ((uint)index > (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        EnsureRoom(Count + 1);
        Array.Copy(data, index, data, index + 1, Count - index);
        data[index] = item;
        Count++;
    }

    public T? RemoveStart() => RemoveAt(0);

    public T? RemoveAt(int index)
    {
        // An empty list returns default whatever the index is.
        if (Count == 0) return default;
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        var item = data[index];
        Array.Copy(data, index + 1, data, index, Count - index - 1);
        Count--;
        // Clears the vacated slot so that the list does not keep the removed object alive.
        data[Count] = default!;
        return item;
    }

    public T? Remove(T item)
    {
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < Count; i++)
            if (cmp.Equals(data[i], item)) return RemoveAt(i);
        return default;
    }

    public T? RemoveEnd() => Count == 0 ? default : RemoveAt(Count - 1);

    public bool Contains(T item)
    {
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < Count; i++)
            if (cmp.Equals(data[i], item)) return true;
        return false;
    }
}
