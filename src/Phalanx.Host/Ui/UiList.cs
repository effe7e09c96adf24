/*
 * Fills a component with pooled items and lays them out in a column, a row, a flow or pages. In
 * plain mode setting NumItems makes and renders all items, and Arrange places them by their own
 * sizes. After SetVirtual, RefreshVirtualList takes over: it works out positions from one measured
 * item size and keeps just the entries in view. Scrolling and size changes lead back to these two
 * methods. Set the default item, provider and renderer before NumItems.
 */
using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// A list of items made from a default item address and filled by an item renderer. In virtual mode
/// only the items in view exist; the rest are made as they scroll in and go back to the pool as they
/// scroll out.
/// </summary>
public class UiList : UiComponent
{
    private int numItems;
    private bool isVirtual;
    /// <summary>
    /// Measured once in SetVirtual and taken as the size of all entries in virtual mode.
    /// </summary>
    private Vector2 itemSize;
    /// <summary>
    /// Entry number to made item. Child order cannot stand in for it, because an entry that scrolls
    /// in at the top is still added as the last child.
    /// </summary>
    private readonly Dictionary<int, UiNode> virtualItems = new();
    private int selectedIndex = -1;
    /// <summary>
    /// Stays null until OnClickItem is first read, so a list without subscribers raises nothing.
    /// </summary>
    private UiEventListener? onClickItem;
    private bool arranging;

    public UiList() { Opaque = false; }

    /// <summary>Address of the item made for each entry (when no provider says otherwise).</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Fills item number i.</summary>
    public Action<int, UiNode>? ItemRenderer { get; set; }

    /// <summary>Address of the item for entry i; null uses the default item.</summary>
    public Func<int, string?>? ItemProvider { get; set; }

    public UiObjectPool ItemPool { get; } = new();

    public ListLayout Layout { get; set; } = ListLayout.SingleColumn;
    public float LineGap { get; set; }
    public float ColumnGap { get; set; }
    public int ColumnCount { get; set; }
    public int LineCount { get; set; }

    /// <summary>Raised when an item is tapped; the context's data is the item.</summary>
    public UiEventListener OnClickItem => onClickItem ??= new UiEventListener(this, "clickItem");

    public bool IsVirtual => isVirtual;

    /// <summary>Items currently made (in virtual mode: those in view).</summary>
    public int MadeItemCount => NumChildren;

    public int NumItems
    {
        get => isVirtual ? numItems : NumChildren;
        set
        {
            if (value < 0) value = 0;
            if (isVirtual)
            {
                numItems = value;
                foreach (var kv in virtualItems.ToArray()) if (kv.Key >= value) { ItemPool.Return(kv.Value); virtualItems.Remove(kv.Key); }
                RefreshVirtualList();
                return;
            }
            numItems = value;
            while (NumChildren > value) RemoveChildToPool(GetChildAt(NumChildren - 1));
            // Children that stay are kept as they are, so the provider is asked just for the
            // entries added at the end.
            for (int i = NumChildren; i < value; i++) AddItemFromPool(ItemUrl(i));
            // Entries that were already there are rendered again too.
            if (ItemRenderer != null)
                for (int i = 0; i < value; i++) ItemRenderer(i, GetChildAt(i));
            // Comes after rendering, since a renderer may change an item's size or visibility.
            Arrange();
        }
    }

    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            // Stored without a range check. In plain mode −1 deselects all buttons.
            selectedIndex = value;
            for (int i = 0; i < NumChildren; i++)
                if (GetChildAt(i) is UiButton b) b.Selected = ChildIndexToItemIndex(i) == value;
        }
    }

    /// <summary>Switches the list to virtual mode; the list must scroll (a scroll pane is set up when missing).</summary>
    public void SetVirtual()
    {
        // Returning early also keeps the scroll handler from being added twice.
        if (isVirtual) return;
        if (DefaultItem == null) throw new InvalidOperationException($"List {Name} needs a default item to be virtual.");
        isVirtual = true;
        if (ScrollPane == null) SetupScroll(Layout == ListLayout.SingleRow ? ScrollDirection.Horizontal : ScrollDirection.Vertical);
        ScrollPane!.OnScroll.Add(RefreshVirtualList);
        // Plain children have no entry in virtualItems, so they must go back to the pool first. As
        // isVirtual is already true, the Arrange inside does nothing.
        RemoveChildrenToPool();
        // Borrows one item just to read its size. No entries are made here; setting NumItems does
        // that.
        var probe = ItemPool.Get(DefaultItem);
        itemSize = probe.Size;
        ItemPool.Return(probe);
    }

    public UiNode GetFromPool(string? url = null) => ItemPool.Get(url ?? DefaultItem ?? throw new InvalidOperationException($"List {Name} has no default item."));

    public void ReturnToPool(UiNode node) => ItemPool.Return(node);

    public UiNode AddItemFromPool(string? url = null) => AddChild(GetFromPool(url));

    public void RemoveChildToPool(UiNode child)
    {
        // A node that is not a direct child is ignored. The loop in NumItems relies on Return
        // taking the child out of this list, or its count would not fall.
        if (child.Parent != this) return;
        ItemPool.Return(child);
        Arrange();
    }

    public void RemoveChildrenToPool()
    {
        // Loops over a copy because returning items changes the children.
        foreach (var c in Children.ToArray()) ItemPool.Return(c);
        virtualItems.Clear();
        Arrange();
    }

    public int ChildIndexToItemIndex(int childIndex)
    {
        // In plain mode both numberings are the same, and the index passes through unchecked.
        if (!isVirtual) return childIndex;
        if (childIndex < 0 || childIndex >= NumChildren) return -1;
        var child = GetChildAt(childIndex);
        foreach (var kv in virtualItems) if (kv.Value == child) return kv.Key;
        return -1;
    }

    public int ItemIndexToChildIndex(int itemIndex)
    {
        if (!isVirtual) return itemIndex;
        return virtualItems.TryGetValue(itemIndex, out var n) ? GetChildIndex(n) : -1;
    }

    /// <summary>The made item of entry i, or null when it is not in view (virtual) or out of range.</summary>
    public UiNode? GetItem(int itemIndex)
    {
        if (isVirtual) return virtualItems.TryGetValue(itemIndex, out var n) ? n : null;
        return itemIndex >= 0 && itemIndex < NumChildren ? GetChildAt(itemIndex) : null;
    }

    /// <summary>Scrolls entry i into view.</summary>
    public void ScrollToView(int itemIndex, bool animated = false, bool setFirst = false)
    {
        if (ScrollPane == null) return;
        Vector2 pos, size;
        // Computed from the index, so the entry need not have been made yet.
        if (isVirtual) { pos = VirtualPos(itemIndex); size = itemSize; }
        else
        {
            var item = GetItem(itemIndex);
            if (item == null) return;
            pos = item.Position;
            size = item.Size;
        }
        ScrollPane.ScrollToView(pos, size, animated, setFirst);
        // Makes the entries that the jump brought into view.
        if (isVirtual) RefreshVirtualList();
    }

    /// <summary>Sizes the list to show this many entries along its layout (all when −1).</summary>
    public void ResizeToFit(int count = -1)
    {
        // A count above the number of entries is cut down: asking for 10 of 4 sizes the list for
        // 4.
        int n = count < 0 ? NumItems : Math.Min(count, NumItems);
        var ext = isVirtual ? VirtualExtent(n) : Extent(n);
        if (Layout == ListLayout.SingleRow) Width = ext.X; else Height = ext.Y;
    }

    /// <summary>Re-renders every made item (virtual mode: those in view).</summary>
    public void RefreshVirtualList()
    {
        if (!isVirtual) return;
        var pane = ScrollPane!;
        var ext = VirtualExtent(numItems);
        // The content size is set and the position clamped before VisibleRange reads it; otherwise
        // a list that shrank could look for rows past its end.
        pane.ContentWidth = ext.X;
        pane.ContentHeight = ext.Y;
        pane.ClampSilently();
        var (first, last) = VisibleRange();
        // Items out of view go back first, so the loop below can use them again for entries coming
        // in.
        foreach (var kv in virtualItems.ToArray())
            if (kv.Key < first || kv.Key > last) { ItemPool.Return(kv.Value); virtualItems.Remove(kv.Key); }
        for (int i = first; i <= last; i++)
        {
            if (!virtualItems.TryGetValue(i, out var item))
            {
                item = GetFromPool(ItemUrl(i));
                virtualItems[i] = item;
                AddChild(item);
            }
            item.Position = VirtualPos(i);
            // Runs for all entries in view at each refresh, so also at each scroll event.
            // Renderers should be cheap and safe to repeat.
            ItemRenderer?.Invoke(i, item);
        }
    }

    private string ItemUrl(int i) => ItemProvider?.Invoke(i) ?? DefaultItem ?? throw new InvalidOperationException($"List {Name} has no default item.");

    private int Columns(float itemW)
    {
        if (Layout == ListLayout.SingleColumn) return 1;
        if (Layout == ListLayout.SingleRow) return int.MaxValue;
        if (ColumnCount > 0) return ColumnCount;
        // The last column needs no gap after it, hence the gap added to the width: 320 wide with
        // items of 100 and a gap of 10 gives 330 / 110 = 3 columns. At least one column is
        // returned.
        return itemW <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((Width + ColumnGap) / (itemW + ColumnGap)));
    }

    private Vector2 VirtualPos(int i)
    {
        if (Layout == ListLayout.SingleRow) return new Vector2(i * (itemSize.X + ColumnGap), 0);
        int cols = Columns(itemSize.X);
        // With 3 columns, entry 7 lands in column 1 of row 2, both counted from 0.
        return new Vector2(i % cols * (itemSize.X + ColumnGap), i / cols * (itemSize.Y + LineGap));
    }

    private Vector2 VirtualExtent(int n)
    {
        if (n <= 0) return Vector2.Zero;
        // Has to come before the row sum: Columns returns int.MaxValue for a single row, and n +
        // cols - 1 would overflow.
        if (Layout == ListLayout.SingleRow) return new Vector2(n * (itemSize.X + ColumnGap) - ColumnGap, itemSize.Y);
        int cols = Columns(itemSize.X);
        // Rounds up, so 7 entries in 3 columns take (7 + 2) / 3 = 3 rows.
        int rows = (n + cols - 1) / cols;
        return new Vector2(Math.Min(n, cols) * (itemSize.X + ColumnGap) - ColumnGap, rows * (itemSize.Y + LineGap) - LineGap);
    }

    private (int First, int Last) VisibleRange()
    {
        // An empty range: the refresh then returns all made items and makes none.
        if (numItems == 0) return (0, -1);
        var pane = ScrollPane!;
        if (Layout == ListLayout.SingleRow)
        {
            float stepX = itemSize.X + ColumnGap;
            // Items without extent would divide by zero, so all entries count as in view.
            if (stepX <= 0) return (0, numItems - 1);
            int f = Math.Max(0, (int)MathF.Floor(pane.PosX / stepX));
            // With a step of 50, a width of 120 and a position of 60, the entries in view are 1 to
            // 3, as entry 3 starts at 150 and the view ends at 180.
            int l = Math.Min(numItems - 1, (int)MathF.Ceiling((pane.PosX + Width) / stepX) - 1);
            return (f, l);
        }
        float stepY = itemSize.Y + LineGap;
        if (stepY <= 0) return (0, numItems - 1);
        int cols = Columns(itemSize.X);
        int firstRow = Math.Max(0, (int)MathF.Floor(pane.PosY / stepY));
        int lastRow = (int)MathF.Ceiling((pane.PosY + Height) / stepY) - 1;
        // Whole rows are kept. With 3 columns, a step of 80, a height of 200 and a position of
        // 100, rows 1 to 3 are in view, which is entries 3 to 11, cut at the last entry.
        return (firstRow * cols, Math.Min(numItems - 1, (lastRow + 1) * cols - 1));
    }

    protected override void ChildrenChanged()
    {
        // Virtual items are placed by the refresh, and the flag stops an arrangement from starting
        // another inside itself.
        if (!isVirtual && !arranging) Arrange();
    }

    protected override void OnSizeChanged()
    {
        // A new size can change both the number of columns and the entries in view.
        if (isVirtual) RefreshVirtualList(); else Arrange();
    }

    private Vector2 Extent(int n)
    {
        float w = 0, h = 0;
        for (int i = 0; i < Math.Min(n, NumChildren); i++)
        {
            var c = GetChildAt(i);
            // Taken from the items' own edges as last placed, so no gap after the last item is
            // counted.
            w = MathF.Max(w, c.X + c.Width);
            h = MathF.Max(h, c.Y + c.Height);
        }
        return new Vector2(w, h);
    }

    /// <summary>Lays the items out by the list's layout.</summary>
    public void Arrange()
    {
        if (isVirtual) return;
        // Cleared in the finally block, so an exception cannot leave automatic arranging switched
        // off.
        arranging = true;
        try
        {
            float x = 0, y = 0, rowH = 0, colW = 0;
            int col = 0, row = 0, page = 0;
            // By index: the children are handed out as a read-only list, whose enumerator would be boxed at every
            // arrangement, and a battle's buff list arranges itself at every buff it shows.
            var children = Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                // Hidden items take no space; the ones after them close up.
                if (!c.Visible) continue;
                switch (Layout)
                {
                    case ListLayout.SingleColumn:
                        c.SetPosition(0, y);
                        y += c.Height + LineGap;
                        break;
                    case ListLayout.SingleRow:
                        c.SetPosition(x, 0);
                        x += c.Width + ColumnGap;
                        break;
                    case ListLayout.FlowHorizontal:
                    {
                        int cols = Columns(c.Width);
                        // Wraps before placing, moving down by the tallest item of the finished
                        // row. Columns is asked with each item's own width, so mixed widths can
                        // change the limit within a row.
                        if (col >= cols) { col = 0; x = 0; y += rowH + LineGap; rowH = 0; }
                        c.SetPosition(x, y);
                        x += c.Width + ColumnGap;
                        rowH = MathF.Max(rowH, c.Height);
                        col++;
                        break;
                    }
                    case ListLayout.FlowVertical:
                    {
                        // LineCount wins when set; otherwise as many rows as fit the height, and
                        // at least one.
                        int rows = LineCount > 0 ? LineCount : Math.Max(1, (int)MathF.Floor((Height + LineGap) / (c.Height + LineGap)));
                        if (row >= rows) { row = 0; y = 0; x += colW + ColumnGap; colW = 0; }
                        c.SetPosition(x, y);
                        y += c.Height + LineGap;
                        colW = MathF.Max(colW, c.Width);
                        row++;
                        break;
                    }
                    case ListLayout.Pagination:
                    {
                        int cols = Columns(c.Width);
                        int rows = LineCount > 0 ? LineCount : Math.Max(1, (int)MathF.Floor((Height + LineGap) / (c.Height + LineGap)));
                        if (col >= cols) { col = 0; row++; }
                        if (row >= rows) { row = 0; page++; }
                        // Pages lie side by side, one list width apart. With 2 columns and 2 rows,
                        // the sixth visible item goes to page 1, row 0, column 1.
                        c.SetPosition(page * Width + col * (c.Width + ColumnGap), row * (c.Height + LineGap));
                        col++;
                        break;
                    }
                }
            }
            if (ScrollPane != null)
            {
                var ext = Extent(NumChildren);
                // Rounds up to whole pages so a part-filled last page can scroll fully into view:
                // 610 of content at width 300 becomes 900. The small subtraction keeps rounding
                // errors from adding an empty page.
                ScrollPane.ContentWidth = Layout == ListLayout.Pagination && Width > 0 ? MathF.Ceiling(ext.X / Width - 1e-3f) * Width : ext.X;
                ScrollPane.ContentHeight = ext.Y;
                ScrollPane.ClampSilently();
            }
        }
        finally { arranging = false; }
    }

    internal void HandleItemClick(UiEventContext ctx)
    {
        // Climbs from the pressed node to the direct child that holds it. A press on the list's
        // own background finds none and is ignored.
        UiNode? item = ctx.Initiator;
        while (item != null && item.Parent != this) item = item.Parent;
        if (item == null) return;
        int index = ChildIndexToItemIndex(GetChildIndex(item));
        // Only buttons take the selection, but other items still raise the item click.
        if (index >= 0 && item is UiButton) SelectedIndex = index;
        onClickItem?.Call(new UiEventContext(this, ctx.Initiator) { Data = item, FingerId = ctx.FingerId, Position = ctx.Position });
    }
}
