using System.Collections;

namespace Phalanx.Host.Audio;

/// <summary>
/// The latest items up to a fixed length, oldest first. Adding to a full list drops its oldest item without
/// moving the others: a crowd's shots add to it hundreds of times a frame.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    private readonly T[] items;
    private int start;
    private int count;

    public RecentList(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        items = new T[length];
    }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[Slot(index)];
        }
    }

    /// <summary>Adds an item as the newest; when the list was full, its oldest item left and is given back.</summary>
    public bool Add(T item, out T? dropped)
    {
        if (count < items.Length)
        {
            items[Slot(count++)] = item;
            dropped = default;
            return false;
        }
        dropped = items[start];
        items[start] = item;
        start = Slot(1);
        return true;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = count = 0;
    }

    private int Slot(int index)
    {
        var i = start + index;
        return i >= items.Length ? i - items.Length : i;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return items[Slot(i)];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
