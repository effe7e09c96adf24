/*
 * Drives toasts, the common popup, the reward summary, the busy overlay and the quit dialog as a
 * player would, by clicks, taps and steps of time. The popups are singletons that are filled anew
 * by each Popup call, so several tests open the same one twice to see that no callback or mark of
 * the first use survives. Closing is the point where callbacks run and list rows return to their
 * pool. The last class makes its own host, because it needs a clock whose scale it can change.
 */
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public class PopupTests : UiGameTestBase
{
    [Fact]
    public void Two_toasts_show_at_one_place_each_leaves_three_seconds_after_its_start()
    {
        HitHelper.Show("first");
        Step(0.5f);
        // A number is looked up in the language table; 55 gives the text expected below.
        HitHelper.Show(55);
        var toasts = Root.Children.Where(c => c.Name == "HitPanel").Cast<UiLabel>().ToList();
        Assert.Equal(new[] { "first", "Video not finished" }, toasts.Select(t => t.Title));
        Assert.All(toasts, t => Assert.Equal((Root.Width * 0.5f, Root.Height - 200), (t.X, t.Y)));
        Assert.False(toasts[0].Touchable);

        // Now 3.1 seconds in: the first toast has had its three seconds, while the second, begun
        // at 0.5, stays until 3.5. The next half second takes it away too.
        Step(2.6f);
        Assert.Single(Root.Children, c => c.Name == "HitPanel");
        Step(0.5f);
        Assert.DoesNotContain(Root.Children, c => c.Name == "HitPanel");
        Assert.Equal(2, HitHelper.m_Pool.Count);
        // Takes one of the two pooled toasts instead of making a third, which leaves one in the
        // pool.
        HitHelper.Show("again");
        Assert.Single(HitHelper.m_Pool);
    }

    [Theory]
    [InlineData(UIPopTp.Money_Btn, "Buy2")]
    [InlineData(UIPopTp.AD_Btn, "VideoBtn")]
    [InlineData(UIPopTp.OK_Btn, "OK")]
    [InlineData(UIPopTp.Money_AD_Btn, "Buy2,VideoBtn")]
    [InlineData(UIPopTp.Money_OK_Btn, "Buy2,OK")]
    [InlineData(UIPopTp.Videa_OK_Btn, "VideoBtn,OK")]
    [InlineData(UIPopTp.NoBtn, "")]
    public void Button_set_is_the_page_of_the_Btn_controller(UIPopTp tp, string shown)
    {
        var p = CommonPopup.Instance;
        p.Popup(tp, "T", "text");
        // The enum value is used as the page index, so the order of UIPopTp and the pages of the
        // controller must change together.
        Assert.Equal((int)tp, p.m_BtnContr!.SelectedIndex);
        var visible = new[] { "Buy2", "VideoBtn", "OK" }.Where(n => p.view!.GetChild(n)!.Visible);
        Assert.Equal(shown, string.Join(",", visible));
        Assert.Equal("OK", p.m_OK!.Title);
        Assert.Equal("Watch", p.m_VideoBtn!.Title);
    }

    [Fact]
    public void OK_that_answers_false_keeps_the_popup_and_true_closes_it_running_the_close_callback_once()
    {
        var p = CommonPopup.Instance;
        // The lambda captures the variable, not its value, so setting it to true later changes
        // what the same OK callback answers.
        bool canPay = false;
        int everyClose = 0;
        p.Popup(UIPopTp.OK_Btn, "Buy", "Pay?", aCallBack: () => everyClose++, aOK: () => canPay);
        p.m_OK!.FireClick();
        Assert.True(p.Visiable());
        Assert.Equal(0, everyClose);
        canPay = true;
        p.m_OK.FireClick();
        Assert.False(p.Visiable());
        Assert.Equal(1, everyClose);
        Assert.Empty(Root.Children);

        // Opened with a null callback: had the one from the first Popup been kept, the count would
        // rise to 2. The second ClosePanel finds the popup already closed and must do nothing.
        p.Popup(UIPopTp.OK_Btn, "Later", "no callback of its own", isHaveClose: true, items: null, awardTp: AwardTp.Nor, aCallBack: null);
        p.ClosePanel();
        p.ClosePanel();
        Assert.Equal(1, everyClose);
    }

    [Fact]
    public void Close_button_runs_the_every_close_callback_then_the_close_callback()
    {
        var p = CommonPopup.Instance;
        var order = new List<string>();
        p.Popup(UIPopTp.OK_Btn, "T", "c", aCallBack: () => order.Add("every"), aClose: () => order.Add("close"));
        p.m_Close!.FireClick();
        Assert.Equal(new[] { "every", "close" }, order);

        order.Clear();
        p.Popup(UIPopTp.OK_Btn, "T", "c", aCallBack: () => order.Add("every"), aClose: () => order.Add("close"));
        // This tap falls on the mask beside the dialog. It runs the callback for every close but
        // not aClose, which belongs to the close button.
        TapAt(new System.Numerics.Vector2(5, 5));
        Assert.Equal(new[] { "every" }, order);
        Assert.False(p.Visiable());
    }

    [Fact]
    public void Older_form_drops_the_earlier_every_close_callback_and_sets_the_buy_icon_by_currency()
    {
        var p = CommonPopup.Instance;
        int every = 0;
        p.Popup(UIPopTp.OK_Btn, "T", "c", aCallBack: () => every++);
        // Brings every to 1. The purchase below closes the popup again, so a callback that
        // outlived the older form would make it 2.
        p.ClosePanel();
        int bought = 0;
        p.Popup(UIPopTp.Money_Btn, "T", "c", true, new List<int[]> { new[] { 1001, 50 } }, AwardTp.Nor, CurrencyTP.Crastly, "30", () => { bought++; return true; }, null, null);
        Assert.Equal("ui://KX/Icon_zuanshi", p.m_Buy2!.Icon);
        Assert.Equal("30", p.m_Buy2.Title);
        p.m_Buy2.FireClick();
        Assert.Equal((1, 1), (bought, every));
    }

    [Fact]
    public void Items_fill_the_list_with_their_counts_and_looks_and_go_back_to_the_pool_at_close()
    {
        var p = CommonPopup.Instance;
        // The award type picks the row component, here RewardBig, and the count is shortened for
        // display, 12500 to 12.5K.
        p.Popup(UIPopTp.OK_Btn, "Rewards", "You got", items: new Dictionary<int, int> { [1001] = 12500, [201] = 3 }, awardTp: AwardTp.Big);
        Assert.True(p.m_ComtentUp!.Visible);
        Assert.False(p.m_ComtentMiddle!.Visible);
        Assert.Equal(2, p.m_list!.NumItems);
        var coin = (UiLabel)p.m_list.GetChildAt(0);
        var frag = (UiLabel)p.m_list.GetChildAt(1);
        Assert.Equal(("12.5K", "ui://KX/money", 0), (coin.Title, coin.Icon, coin.GetController("Type")!.SelectedIndex));
        Assert.Equal(2, frag.GetController("Type")!.SelectedIndex);
        Assert.True(frag.GetChild("RewardMask")!.Visible);
        Assert.False(frag.GetChild("Get")!.Visible);
        Assert.Equal("RewardBig", coin.ComponentName);
        p.ClosePanel();
        Assert.Equal(0, p.m_list.NumItems);
        // Rows are kept for the next popup, so their looks must be set again on each filling.
        Assert.Equal(2, p.m_list.ItemPool.Count);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 3)]
    [InlineData(13, 4)]
    [InlineData(40, 6)]
    public void Reward_summary_sizes_its_grid_by_rows_of_130(int entries, int rows)
    {
        // The cases fit four tiles to a row, held between three and six rows: 13 entries give 4
        // rows, and 40 would need 10 but get 6. With 4 rows the list is 520 high and its
        // background 710.
        Assert.Equal(rows, CongratulationsPanel.RowsFor(entries));
        var items = Enumerable.Range(0, entries).ToDictionary(i => 1001 + i, i => i + 1);
        var c = CongratulationsPanel.Instance;
        c.Popup2(items, null, "Done");
        Assert.Equal(130f * rows, c.m_list!.Height);
        Assert.Equal(130f * (rows + 1) + 60, c.m_bg!.Height);
        c.ClosePanel();
    }

    [Fact]
    public void A_new_item_shows_its_new_mark_in_the_first_summary_only_and_the_close_callback_runs_once()
    {
        ItemMGR.Inst.IsNew[201] = true;
        int closes = 0;
        var c = CongratulationsPanel.Instance;
        c.Popup2(new Dictionary<int, int> { [201] = 5 }, () => closes++, "New");
        Assert.True(((UiComponent)c.m_list!.GetChildAt(0)).GetChild("new")!.Visible);
        // The effect is not there at once; a little time has to pass before it counts as loaded.
        Step(0.1f);
        Assert.True(c.vfx!.IsLoaded);
        c.m_BgBtn!.FireClick();
        Assert.Equal(1, closes);
        // The first summary used up the new mark, and the null callback replaces the counting one,
        // so closes stays at 1.
        c.Popup2(new Dictionary<int, int> { [201] = 5 }, null, "Again");
        Assert.False(((UiComponent)c.m_list.GetChildAt(0)).GetChild("new")!.Visible);
        c.ClosePanel();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Busy_overlay_covers_the_screen_and_swallows_taps_until_closed()
    {
        var under = Root.AddChild(new UiButton { Name = "under" }.Place(0, 0, 720, 1440));
        int clicks = 0;
        under.OnClick.Add(() => clicks++);
        LoadingHelper.Show();
        Assert.True(LoadingHelper.Shown);
        // Goes through hit testing, unlike FireClick, so the overlay on top can take the tap away
        // from the button.
        Tap(under);
        Assert.Equal(0, clicks);
        LoadingHelper.Close();
        Tap(under);
        Assert.Equal(1, clicks);
        Assert.Contains(LoadingHelper.Instance, PanelManager.sPanels);
    }
}

public class ExitPanelTests : UiGameTestBase
{
    [Fact]
    public void Quit_confirmation_returns_or_ends_the_application()
    {
        // Made before the dialog is used, since its OK button reports the quit to this host.
        var host = new Phalanx.Host.Scene.SceneHost();
        var exit = ExitPanel.Instance;
        exit.ShowPanel();
        Assert.NotNull(exit.Mask);
        // PopAll works on the registered panels, so it does not reach this one.
        Assert.DoesNotContain(exit, PanelManager.sPanels);
        exit.sCloseBtn!.FireClick();
        Assert.False(exit.Visiable());
        Assert.False(host.ApplicationQuitting);
        exit.ShowPanel();
        exit.sOKBtn!.FireClick();
        Assert.True(host.ApplicationQuitting);
    }
}

public class UiTimeTests : UiGameTestBase
{
    [Fact]
    public void Toasts_run_on_unscaled_frame_time_during_slow_motion()
    {
        var host = new Phalanx.Host.Scene.HeadlessHost();
        UIManager.Init();
        host.Host.Clock.TimeScale = 0.2f;
        HitHelper.Show("slow");
        // At a scale of 0.2 only 0.64 scaled seconds pass, so the toast is gone only if its three
        // seconds run on unscaled time.
        host.StepSeconds(3.2f);
        Assert.DoesNotContain(Root.Children, c => c.Name == "HitPanel");
    }
}
