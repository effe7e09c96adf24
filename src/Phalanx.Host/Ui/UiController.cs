namespace Phalanx.Host.Ui;

/// <summary>
/// A named page index of a component. Each page may carry property sets for nodes of the component;
/// changing the page applies the new page's sets and raises <see cref="OnChanged"/>.
/// </summary>
public sealed class UiController
{
    private readonly List<string> pages;
    private readonly List<(UiNode Node, int Page, UiProps Props)> sets = new();
    private readonly List<(UiNode Node, int[] Pages)> shows = new();
    private int selected;
    private readonly UiNode eventOwner = new();

    public UiController(string name, params string[] pageNames)
    {
        Name = name;
        pages = pageNames.Length > 0 ? pageNames.ToList() : ["0"];
        OnChanged = new UiEventListener(eventOwner, "changed");
    }

    public string Name { get; }
    public UiComponent? Owner { get; internal set; }
    public int PageCount => pages.Count;
    public IReadOnlyList<string> PageNames => pages;
    public int PreviousIndex { get; private set; } = -1;

    /// <summary>Raised after a change of page, once the page's property sets are applied.</summary>
    public UiEventListener OnChanged { get; }

    public int SelectedIndex
    {
        get => selected;
        set
        {
            if (value < 0 || value >= pages.Count) throw new ArgumentOutOfRangeException(nameof(value), $"Controller {Name} has {pages.Count} pages.");
            if (value == selected) return;
            PreviousIndex = selected;
            selected = value;
            Apply();
            OnChanged.Call(this);
        }
    }

    public string SelectedPage
    {
        get => pages[selected];
        set
        {
            int i = pages.IndexOf(value);
            if (i >= 0) SelectedIndex = i;
        }
    }

    /// <summary>Adds a page at the end; the selection stays where it is.</summary>
    public void AddPage(string name) => pages.Add(name);

    /// <summary>Sets the page without raising the change event (the property sets still apply).</summary>
    public void SetSelectedIndexSilently(int value)
    {
        if (value < 0 || value >= pages.Count) return;
        PreviousIndex = selected;
        selected = value;
        Apply();
    }

    public UiController SetProps(UiNode node, int page, UiProps props)
    {
        sets.RemoveAll(s => s.Node == node && s.Page == page);
        sets.Add((node, page, props));
        if (page == selected) props.ApplyTo(node);
        return this;
    }

    /// <summary>The node is visible exactly on these pages.</summary>
    public UiController ShowOn(UiNode node, params int[] onPages)
    {
        shows.RemoveAll(s => s.Node == node);
        shows.Add((node, onPages));
        node.Visible = onPages.Contains(selected);
        return this;
    }

    public void Apply()
    {
        foreach (var (node, pageSet) in shows) node.Visible = pageSet.Contains(selected);
        foreach (var (node, page, props) in sets) if (page == selected) props.ApplyTo(node);
    }
}
