using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>
/// Things waiting for a time of the battle's clock. As after a wait of that many seconds in a routine, each comes due
/// on a later frame than the one it was queued in, once its time is up; what is queued while the due ones are handed
/// out waits for a later frame.
/// </summary>
public sealed class DueQueue<T>
{
    private readonly record struct Entry(T Item, double Due, long Frame);

    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    public void Add(T item, double due, long frame) => entries.Add(new Entry(item, due, frame));

    public void Clear() => entries.Clear();

    /// <summary>Makes room for <paramref name="count"/> waiting items, so queueing that many does not grow the queue.</summary>
    public void Reserve(int count) => entries.EnsureCapacity(count);

    /// <summary>Hands each item that is due to <paramref name="onDue"/>, in the order queued, and drops it. Pass a
    /// static lambda and its <paramref name="state"/>, so a frame's call allocates nothing.</summary>
    public void TakeDue<TState>(FrameClock clock, TState state, Action<TState, T> onDue)
    {
        int n = entries.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Frame == clock.FrameCount || clock.Time < e.Due - 1e-9)
            {
                entries[kept++] = e;
                continue;
            }
            onDue(state, e.Item);
        }
        entries.RemoveRange(kept, n - kept);
    }
}
