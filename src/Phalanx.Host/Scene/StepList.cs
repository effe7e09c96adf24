namespace Phalanx.Host.Scene;

/// <summary>
/// The components with a body for one per-frame step, in creation order, beside a dense mark of which of them step
/// now (started, enabled, live in the hierarchy). The frame walks the marks, not the components: in a battle half of
/// them sit on pooled objects that are off, and asking each of those through its object was a walk over thousands of
/// scattered objects every frame. The marks are kept by the component as those states change.
/// </summary>
internal sealed class StepList
{
    private readonly int kind;
    private Component[] items = new Component[64];
    private bool[] stepping = new bool[64];

    public StepList(int kind) => this.kind = kind;

    public int Count { get; private set; }

    public Component this[int i] => items[i];

    /// <summary>Whether the component at <paramref name="i"/> steps now.</summary>
    public bool Steps(int i) => stepping[i];

    public void Add(Component c)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref stepping, Count * 2);
        }
        c.StepSlots[kind] = Count + 1;
        items[Count] = c;
        stepping[Count] = c.CanStep;
        Count++;
    }

    /// <summary>Takes the component from its place to the end, as if it had just been made. Its old place stays empty,
    /// never stepping, until the next compaction.</summary>
    /// <summary>Moves <paramref name="c"/> to the end of the list; false when it was there already (or not listed), so
    /// no gap was left for a compaction to close.</summary>
    public bool MoveToEnd(Component c)
    {
        int i = c.StepSlots[kind] - 1;
        if (i < 0 || i == Count - 1) return false;
        items[i] = null!;
        stepping[i] = false;
        Add(c);
        return true;
    }

    public void Mark(Component c, bool steps)
    {
        int i = c.StepSlots[kind] - 1;
        if (i >= 0) stepping[i] = steps;
    }

    /// <summary>Drops destroyed components and the places left by moved ones, keeping the others' order.</summary>
    public void Compact()
    {
        int k = 0;
        for (int i = 0; i < Count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            if (c.Destroyed) { c.StepSlots[kind] = 0; continue; }
            c.StepSlots[kind] = k + 1;
            items[k] = c;
            stepping[k] = stepping[i];
            k++;
        }
        Array.Clear(items, k, Count - k);
        Array.Clear(stepping, k, Count - k);
        Count = k;
    }
}

/// <summary>A component's place in each of the three step lists, plus one (0: not in that list).</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct StepSlots
{
    private int first;
}
