/*
 * Checks the panel base class, the panel manager and the mask pool through three small singleton
 * panels that share one 300 by 300 component. Each test shows or closes panels through their
 * Instance and then reads the children of Root, where index 0 lies at the bottom. A shown panel
 * takes two places there, its mask and, right above it, its view. The constructor has to register
 * the component before a test first touches an Instance, because set-up loads it by name.
 */
using System.Numerics;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public sealed class PanelA : BasePanel<PanelA>
{
    public static int Closes;
    /// <summary>
    /// Set from within Inite, so it is true only if Instance already returned this object while
    /// set-up was still running.
    /// </summary>
    public static bool SawSelfInInite;

    public override void Inite()
    {
        base.Inite("TestPanel", false);
        SawSelfInInite = ReferenceEquals(Instance, this);
        MMaskType = MaskType.Close;
    }

    /// <summary>
    /// Counts before handing on to the base class, so a close that comes from the mask or from
    /// PopAll shows up here only if it goes through this override.
    /// </summary>
    public override void ClosePanel()
    {
        Closes++;
        base.ClosePanel();
    }
}

public sealed class PanelB : BasePanel<PanelB>
{
    public override void Inite()
    {
        base.Inite("TestPanel", false);
        MMaskType = MaskType.Nor;
    }
}

public sealed class PanelC : BasePanel<PanelC>
{
    /// <summary>
    /// The true flag makes the view take the width of Root, where the false of the other two panels
    /// leaves it at its authored 300.
    /// </summary>
    public override void Inite() => base.Inite("TestPanel", true);
}

public class PanelFrameworkTests : UiGameTestBase
{
    public PanelFrameworkTests()
    {
        UiPackages.GetByName("KX")!.Register("TestPanel", () => new UiComponent().Place(0, 0, 300, 300));
        // The counter is static and would carry over, as xUnit runs this constructor anew before
        // each test.
        PanelA.Closes = 0;
    }

    private IEnumerable<string> Stack() => Root.Children.Select(c => c.Name);

    [Fact]
    public void Instance_is_made_once_stored_before_its_set_up_and_registered_once()
    {
        var a = PanelA.Instance;
        Assert.Same(a, PanelA.Instance);
        Assert.True(PanelA.SawSelfInInite);
        Assert.Single(PanelManager.sPanels, p => p == a);
        Assert.False(a.Visiable());
        Assert.Equal(300f, a.view!.Width);
        Assert.Equal(Root.Width, PanelC.Instance.view!.Width);
    }

    [Fact]
    public void Closing_a_panel_that_is_not_shown_changes_nothing()
    {
        var b = PanelB.Instance;
        var before = Stack().ToList();
        b.ClosePanel();
        Assert.Equal(before, Stack());
        Assert.Empty(MaskPanel.Inst.mPanelList);
        Assert.Null(b.Mask);
    }

    [Fact]
    public void Popups_stack_above_their_own_masks_and_closing_the_top_one_uncovers_the_other()
    {
        PanelA.Instance.ShowPanel();
        PanelB.Instance.ShowPanel();
        Assert.Equal(new[] { "MaskPanel", "TestPanel", "MaskPanel", "TestPanel" }, Stack());
        Assert.Same(PanelB.Instance.view, Root.GetChildAt(3));
        Assert.Same(PanelB.Instance.Mask, Root.GetChildAt(2));

        PanelB.Instance.ClosePanel();
        Assert.Equal(new[] { "MaskPanel", "TestPanel" }, Stack());
        Assert.Same(PanelA.Instance.view, Root.GetChildAt(1));
        Assert.Same(PanelA.Instance.Mask, Root.GetChildAt(0));
        Assert.True(PanelA.Instance.Visiable());
    }

    [Fact]
    public void A_tap_on_a_close_mask_runs_the_panels_own_close_once()
    {
        PanelA.Instance.ShowPanel();
        // The point is near the lower right corner, outside the 300 wide panel, so the tap reaches
        // the mask and not the view.
        TapAt(new Vector2(700, 1400));
        Assert.Equal(1, PanelA.Closes);
        Assert.False(PanelA.Instance.Visiable());
        Assert.Empty(Root.Children);
        TapAt(new Vector2(700, 1400));
        Assert.Equal(1, PanelA.Closes);
    }

    [Fact]
    public void Masks_are_pooled_and_a_reused_mask_carries_no_earlier_close_callback()
    {
        PanelA.Instance.ShowPanel();
        var first = PanelA.Instance.Mask;
        PanelA.Instance.ClosePanel();
        Assert.Single(MaskPanel.Inst.mPanelList);

        PanelB.Instance.ShowPanel();
        Assert.Same(first, PanelB.Instance.Mask);
        Assert.Empty(MaskPanel.Inst.mPanelList);
        // Already 1 from the close above; a callback left on the reused mask would make it 2.
        int closesBefore = PanelA.Closes;
        TapAt(new Vector2(700, 1400));
        Assert.Equal(closesBefore, PanelA.Closes);
        Assert.True(PanelB.Instance.Visiable());
    }

    [Fact]
    public void Showing_a_shown_panel_moves_it_to_the_top_without_a_second_mask()
    {
        PanelA.Instance.ShowPanel();
        PanelB.Instance.ShowPanel();
        var maskA = PanelA.Instance.Mask;
        // The order goes from mask A, A, mask B, B to mask B, B, mask A, A, still four children.
        PanelA.Instance.ShowPanel();
        Assert.Equal(4, Root.NumChildren);
        Assert.Same(PanelA.Instance.view, Root.GetChildAt(3));
        Assert.Same(maskA, Root.GetChildAt(2));
        PanelA.Instance.ClosePanel();
        Assert.Equal(new[] { "MaskPanel", "TestPanel" }, Stack());
        Assert.Same(PanelB.Instance.view, Root.GetChildAt(1));
    }

    [Fact]
    public void PopAll_closes_shown_registered_panels_last_registered_first()
    {
        PanelManager.PopAll();
        Assert.Equal(0, PanelA.Closes);

        var order = new List<string>();
        PanelA.Instance.ShowPanel();
        PanelB.Instance.ShowPanel();
        // Made and so registered, but not shown: PopAll has to pass over it.
        _ = PanelC.Instance;
        PanelB.Instance.view!.OnRemovedFromStage.Add(() => order.Add("B"));
        PanelA.Instance.view!.OnRemovedFromStage.Add(() => order.Add("A"));
        PanelManager.PopAll();
        Assert.Equal(new[] { "B", "A" }, order);
        Assert.Empty(Root.Children);
        Assert.Equal(1, PanelA.Closes);
    }
}
