namespace Phalanx.Game.Foundation.Pools;

/// <summary>A pool of reusable objects, cleaned as they come back.</summary>
public abstract class AbstractObjectPool<T> where T : class
{
    protected readonly Queue<T> queue = new();

    /// <summary>0 or less: no limit.</summary>
    public int max;

    protected abstract T CreateObject(string key);

    /// <summary>Cleans a returned object; the result is what gets parked.</summary>
    protected abstract T ResetObject(T t);

    public T BorrowObject(string key) => queue.Count > 0 ? queue.Dequeue() : CreateObject(key);

    public void ReturnObject(T? obj)
    {
        if (obj == null) return;
        if (max > 0 && queue.Count > max) return;
        queue.Enqueue(ResetObject(obj));
    }

    public bool TypeTrue(object? obj) => obj is T;

    public void Clear() => queue.Clear();

    public int Count() => queue.Count;
}
