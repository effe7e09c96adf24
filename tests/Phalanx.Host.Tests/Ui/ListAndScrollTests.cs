/*
 * Checks lists and scroll panes: how a virtual list makes and reuses rows, how a plain list lays
 * out, pools and selects its items, and how a paged pane picks the page to rest on. Rows come from
 * a package registered by the test, whose factory counts the objects it makes, so reuse can be
 * proved by number. Paging tests share a pane of five pages and call Step after a drag or page
 * change so the scroll can finish.
 */
using System.Numerics;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

public class ListAndScrollTests : UiTestBase
{
    /// <summary>
    /// Counts factory runs and not visible rows, so it stays put when an item is reused.
    /// </summary>
    private int made;

    private UiPackage Package()
    {
        var pkg = new UiPackage("T");
        // The factory runs once for each new object, and its size of 300 × 100 is what the layout
        // sums below rest on.
        pkg.Register("Row", () =>
        {
            made++;
            var b = new UiButton();
            b.SetSize(300, 100);
            b.AddChild(new UiText { Name = "title" });
            return b;
        });
        return UiPackages.AddPackage(pkg);
    }

    [Fact]
    public void Virtual_list_makes_only_the_items_in_view_and_reuses_them_while_scrolling()
    {
        Package();
        var list = Root.AddChild(At(new UiList { DefaultItem = "ui://T/Row", LineGap = 20 }, 0, 0, 300, 350));
        var rendered = new List<int>();
        list.ItemRenderer = (i, item) => { rendered.Add(i); ((UiButton)item).Title = i.ToString(); };
        // The renderer and virtual mode are set before NumItems, so that setting the count already
        // renders just the rows in view.
        list.SetVirtual();
        list.NumItems = 1000;

        // 350 high, rows of 100 + 20: rows 0, 1 and 2 are (partly) in view.
        Assert.Equal(3, list.MadeItemCount);
        Assert.Equal(new[] { 0, 1, 2 }, rendered);
        // The gap lies between rows, so 1000 rows have 999 gaps and the last 20 is taken off.
        Assert.Equal(1000 * 120 - 20, list.ScrollPane!.ContentHeight);

        rendered.Clear();
        // Row 500 starts at 60000, so 10 units of it are cut off. The view ends at 60360, exactly
        // where row 503 starts, which leaves 500 to 502.
        list.ScrollPane.PosY = 120 * 500 + 10;
        Assert.Equal(new[] { 500, 501, 502 }, rendered);
        Assert.Equal("501", ((UiButton)list.GetItem(501)!).Title);
        Assert.Null(list.GetItem(0));
        Assert.True(made <= 5, $"made {made} objects");
        // In a virtual list, item 501 is one of a handful of children, so child and item indexes
        // differ and have to convert both ways.
        Assert.Equal(501, list.ChildIndexToItemIndex(list.ItemIndexToChildIndex(501)));

        // Two rows are 220 high, less than the view of 350, so the old scroll position must fall
        // back to 0.
        list.NumItems = 2;
        Assert.Equal(0f, list.ScrollPane.PosY);
        Assert.Equal(2, list.MadeItemCount);
    }

    [Fact]
    public void Plain_list_pools_its_items_lays_them_out_and_reports_the_clicked_item()
    {
        Package();
        var list = Root.AddChild(At(new UiList { DefaultItem = "Row", Layout = ListLayout.FlowHorizontal, ColumnCount = 2, LineGap = 10, ColumnGap = 5 }, 0, 0, 605, 800));
        list.NumItems = 5;
        // One comparison checks two items: the X of item 3, second column at 300 + 5, and the Y of
        // item 4, third row at 2 × (100 + 10).
        Assert.Equal(new Vector2(305, 220), list.GetChildAt(3).Position with { Y = list.GetChildAt(4).Y });
        list.NumItems = 0;
        Assert.Equal(5, list.ItemPool.Count);
        // The three new items are taken from the five in the pool, so the factory count stays at
        // 5.
        list.NumItems = 3;
        Assert.Equal(5, made);

        UiNode? clicked = null;
        list.OnClickItem.Add(ctx => clicked = (UiNode)ctx.Data!);
        // X 350 lies in the second column, which runs from 305 to 605, so this is item 1.
        Tap(new Vector2(350, 50));
        Assert.Same(list.GetChildAt(1), clicked);
        Assert.Equal(1, list.SelectedIndex);
    }

    private ScrollPane Pages(float threshold)
    {
        var comp = Root.AddChild(At(new UiComponent { Name = "PanelList" }, 0, 0, 720, 1000));
        var pane = comp.SetupScroll(ScrollDirection.Horizontal);
        pane.PageMode = true;
        pane.backRota = threshold;
        // Each page is as wide as the view, so page n rests at n × 720. The pane starts on page 2,
        // at 1440, without animation.
        for (int i = 0; i < 5; i++) comp.AddChild(At(new UiComponent { Name = "p" + i }, i * 720, 0, 720, 1000));
        pane.SetCurrentPageX(2, false);
        return pane;
    }

    [Theory]
    // threshold 0.2 of a 720 page = 144 units
    [InlineData(0.2f, 100f, 2)]
    [InlineData(0.2f, 150f, 3)]
    [InlineData(0.2f, -150f, 1)]
    [InlineData(0.3f, 150f, 2)]
    [InlineData(0.3f, 230f, 3)]
    // longer than a page: the page more than half in view
    [InlineData(0.2f, 1000f, 3)]
    [InlineData(0.2f, 1200f, 4)]
    [InlineData(0.2f, 5000f, 4)]
    [InlineData(0.2f, -5000f, 0)]
    public void Page_mode_snaps_by_its_threshold(float threshold, float drag, int expectedPage)
    {
        var pane = Pages(threshold);
        var ctl = new UiController("Page", "0", "1", "2", "3", "4");
        // Set silently, so the controller agrees with the pane's page before the two are linked.
        ctl.SetSelectedIndexSilently(2);
        pane.PageController = ctl;
        var start = new Vector2(360, 500);
        Root.Input.TouchBegin(0, start);
        // The drag goes in ten equal steps, to the left for positive values. For 1200 the pane
        // reaches 1440 + 1200 = 2640, or 3.67 pages, and settles on page 4; drags of 5000 either
        // way stop at the last or first page.
        for (int k = 1; k <= 10; k++) Root.Input.TouchMove(0, start - new Vector2(drag * k / 10, 0));
        Root.Input.TouchEnd(0, start - new Vector2(drag, 0));
        Step(1f);
        Assert.Equal(expectedPage, pane.CurrentPageX);
        Assert.Equal(expectedPage * 720f, pane.PosX, 2);
        // The link works both ways: here the pane's new page is passed on to the controller, and
        // the next test goes from controller to pane.
        Assert.Equal(expectedPage, ctl.SelectedIndex);
    }

    [Fact]
    public void Page_controller_change_scrolls_the_pane_and_steps_move_one_page()
    {
        var pane = Pages(0.3f);
        var ctl = new UiController("Page", "0", "1", "2", "3", "4");
        pane.PageController = ctl;
        ctl.SelectedIndex = 4;
        Step(1f);
        Assert.Equal(4, pane.CurrentPageX);
        pane.ScrollLeftStep();
        // The page number already names the target here, with no Step in between for the scroll to
        // run.
        Assert.Equal(3, pane.CurrentPageX);
        pane.CancelDragging();
        Assert.False(pane.IsDragging);
    }
}
