using System.Buffers;

namespace Phalanx.Host.Scene;

/// <summary>
/// A copy of a list to walk while the walk may change the list (handlers adding or removing components, children
/// coming and going while they draw), rented from the shared pool instead of made, for walks done every frame.
/// Dispose it (a <c>using</c>) to give the array back.
/// </summary>
public readonly struct RentedCopy<T> : IDisposable
{
    private readonly T[] items;

    private RentedCopy(T[] items, int count)
    {
        this.items = items;
        Count = count;
    }

    public int Count { get; }

    public T this[int i] => items[i];

    public static RentedCopy<T> Of(IReadOnlyList<T> list)
    {
        int count = list.Count;
        var items = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) items[i] = list[i];
        return new RentedCopy<T>(items, count);
    }

    public void Dispose()
    {
        if (items == null) return;
        Array.Clear(items, 0, Count);
        ArrayPool<T>.Shared.Return(items);
    }
}
