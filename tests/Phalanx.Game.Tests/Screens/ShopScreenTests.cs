/*
 * Plays the shop page from the lobby on the shipped tables: opening on a section, buying with
 * diamonds, money or a video, the two cards and the chests with their count-downs. The start-up is
 * done once and shared as a class fixture, while a ShopWorld is made and disposed for each test. A
 * test usually shows a page, finds an entry by list name and index, taps it, answers the payment
 * or video if there is one, and compares the player's items, the entry's state and the analytics
 * records. Tables, unlocked features and stamps that a test changes are set before the page is
 * shown or redrawn, because the entries are drawn from them.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Screens.ShopWorld;

namespace Phalanx.Game.Tests.Screens;

/// <summary>The shop page after a real start-up, on the shipped tables, for a player whose progress opened the shop.</summary>
public sealed class ShopScreenTests : IDisposable, IClassFixture<ShopStartUp>
{
    /// <summary>
    /// Takes the shared start-up, so the cost of starting the game is paid once for the class,
    /// while xUnit makes a new test object, and with it a new ShopWorld, for each case.
    /// </summary>
    private readonly ShopWorld s;
    public ShopScreenTests(ShopStartUp started) => s = new ShopWorld(started);
    public void Dispose() => s.Dispose();

    private static TavManager Tav => TavManager.GetSingleton();
    private static ShopMGR Mgr => ShopMGR.Inst;

    /// <summary>
    /// The third value is the node the page scrolls to for that type; null stands for a page that
    /// opens at its top.
    /// </summary>
    [Theory]
    [InlineData(2, 9, "MoneyTitle")]
    [InlineData(2, 8, "MOREDIAMONDTitle")]
    [InlineData(2, 1, "ChestTitle")]
    [InlineData(0, 2, "DayGiftTitle")]
    [InlineData(1, 302, "CardLifetime")]
    [InlineData(2, 0, null)]
    public void Opening_on_a_section_selects_its_page_and_scrolls_to_its_anchor(int page, int type, string? anchor)
    {
        var shop = s.Lobby();
        shop.ShowPanel(page, type);
        // The scroll position is read only after two frames, once the page has been laid out and
        // moved.
        s.W.Headless.StepFrames(2);
        Assert.Equal(MainPanelType.ShopPanel, MainBasePanel.Instance.CurrentPage);
        Assert.True(shop.Visiable());
        Assert.False(shop.ShowsLocked);
        Assert.Equal(page, shop.PageContr!.SelectedIndex);
        var pane = shop.Page[page]!.ScrollPane!;
        // An anchor near the bottom cannot reach the top of the view, so the expected position is
        // capped at the pane's largest offset.
        float expected = anchor == null ? 0 : Math.Min(shop.Page[page]!.GetChild(anchor)!.Y, pane.MaxY);
        Assert.Equal(expected, pane.PosY, 1);
        // Guards the comparison above: if nothing scrolled and MaxY were 0, both sides would be 0
        // and still agree.
        if (anchor == "MoneyTitle") Assert.True(pane.PosY > 0);
        // Only the chest page runs the count-downs.
        Assert.Equal(page == 2, shop.ChestTicking);
        for (int i = 0; i < 3; i++) Assert.Equal(Mgr.ShopPageRed(i), shop.m_RedImgs[i]!.Visible);
    }

    [Fact]
    public void The_sections_stack_by_whole_rows_and_hide_with_their_title_when_nothing_shows()
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 0);
        var diamonds = shop.m_BuyDiamondsList!;
        // Five packs in three columns make two rows.
        float entry = diamonds.GetChildAt(0).Height;
        // The list's height counts a gap behind each row, the last one included, hence two gaps
        // for two rows.
        Assert.Equal(2 * entry + 2 * diamonds.LineGap, diamonds.Height, 1);
        // The next title follows directly below the list; one unit is allowed for rounding.
        Assert.True(shop.m_BuyMoneyTitle!.Y > diamonds.Y + diamonds.Height - 1);

        // Coin packs need feature 2018: without it the section and its title go, and a scroll to it stays at the top.
        FuncOpenMGR.Inst.UnlockFunc.Remove(ShopMGR.FuncCoinShop);
        shop.ShowPanel(2, 9);
        Assert.False(shop.m_BuyMoneyList!.Visible);
        Assert.False(shop.m_BuyMoneyTitle.Visible);
        Assert.Equal(0, shop.Page[2]!.ScrollPane!.PosY);

        // The shop listens for unlocks while shown: the section comes back with the feature.
        FuncOpenMGR.Inst.UnlockFunc.Add(ShopMGR.FuncCoinShop);
        GameEvents.UnlockFuncOpens.Raise();
        Assert.True(shop.m_BuyMoneyList.Visible);
        Assert.True(shop.m_BuyMoneyTitle.Visible);
    }

    /// <summary>
    /// Counts the handlers that belong to this panel only, since others may listen for the same
    /// event. An event without an entry counts as 0.
    /// </summary>
    private static int UnlockHandlers(ShopPanel shop) =>
        EventHelper.Inst.mEvent0s.TryGetValue(GameEvents.UnlockFuncOpens.Name, out var l) ? l.Count(h => h.Target == shop) : 0;

    [Fact]
    public void A_closed_shop_shows_its_lock_page_only_and_holds_one_unlock_listener_at_most()
    {
        var shop = s.Lobby();
        FuncOpenMGR.Inst.UnlockFunc.Remove(ShopMGR.FuncShop);
        // Remembered to show that opening a locked shop leaves the lists undrawn: the row count
        // must not move.
        int coinRows = shop.m_BuyMoneyList!.NumItems;
        shop.ShowPanel(2, 9);
        Assert.True(shop.ShowsLocked);
        Assert.True(shop.mLockDes!.Visible);
        Assert.False(shop.mPageBtns!.Visible);
        Assert.Equal(coinRows, shop.m_BuyMoneyList.NumItems);
        Assert.Equal(0, UnlockHandlers(shop));

        FuncOpenMGR.Inst.UnlockFunc.Add(ShopMGR.FuncShop);
        shop.ShowPanel(2, 9);
        // A second opening without a close in between must not add another listener, or an unlock
        // would redraw the shop twice.
        shop.ShowPanel(0, 2);
        Assert.False(shop.ShowsLocked);
        Assert.Equal(1, UnlockHandlers(shop));
        // Moving to another lobby tab closes the shop, which has to drop its listener and stop the
        // chest count-downs.
        MainBasePanel.Instance.mBottomBtns[2]!.FireClick();
        s.W.Headless.StepFrames(2);
        Assert.Equal(0, UnlockHandlers(shop));
        Assert.False(shop.ChestTicking);
    }

    [Fact]
    public void A_log_out_closes_the_page_the_lobby_was_on_and_the_next_lobby_shows_the_fight_tab_alone()
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 1);
        Assert.True(shop.ChestTicking);
        // The answer of the native side starts the log-out, which ends some frames later, when
        // AppStart goes false.
        s.W.Native.Answer(7, 1);
        s.W.PumpUntil(() => !s.W.Main.AppStart, "the log-out");
        Assert.False(MainBasePanel.Instance.Visiable());
        Assert.False(shop.ChestTicking);
        Assert.Equal(0, UnlockHandlers(shop));
        // UpdateAction is null when nobody is subscribed, so an empty list takes its place. The
        // fight page must not go on being updated after the log-out.
        Assert.DoesNotContain(UIManager.Inst.UpdateAction?.GetInvocationList() ?? [], d => d.Target == CombatPanel.Instance);

        // Shown again on the same page (a shop link after the lobby hid itself): the page shows with it.
        MainBasePanel.Instance.ShowPanel(MainPanelType.ShopPanel);
        Assert.True(shop.ChestTicking);
        MainBasePanel.Instance.ClosePanel();
        Assert.False(shop.ChestTicking);
        MainBasePanel.Instance.ShowPanel();
        s.W.Headless.StepFrames(2);
        Assert.Equal(MainPanelType.CombatPanel, MainBasePanel.Instance.CurrentPage);
        Assert.False(shop.ChestTicking);
        // Exactly one subscription: a page shown again without having been removed would be
        // updated twice a frame.
        Assert.Single(UIManager.Inst.UpdateAction!.GetInvocationList(), d => d.Target == CombatPanel.Instance);
    }

    /// <summary>
    /// Walks the tree depth first and returns each text that is not empty. Visibility is not asked,
    /// so captions of hidden states are checked too.
    /// </summary>
    private static IEnumerable<string> Texts(UiComponent c)
    {
        foreach (var child in c.Children)
        {
            if (child is UiText t && t.Text.Length > 0) yield return t.Text;
            if (child is UiComponent inner)
                foreach (var text in Texts(inner)) yield return text;
        }
    }

    [Fact]
    public void Every_label_of_the_shop_reads_in_the_players_language()
    {
        var shop = s.Lobby();
        Assert.Equal(ELanguageType.CHN, CommonData.Instance.Language);
        // Entries are drawn when their page is shown, so each page is opened once before the texts
        // are collected.
        for (int page = 0; page < ShopPanel.PageCount; page++) shop.ShowPanel(page, 0);
        // Page buttons, section titles, the lock page, card blurbs and every entry's state captions.
        var latin = Texts(shop.view!).Where(t => t.Any(char.IsAsciiLetter)).ToList();
        // With the language set to Chinese, a Latin letter points to a label left in another
        // language; the message lists such texts without repeats.
        Assert.True(latin.Count == 0, string.Join(" | ", latin.Distinct()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coin_packs_are_paid_in_diamonds_or_refused_naming_the_missing_item(bool enough)
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 9);
        var goods = Tav.ShopTable!.GetDataByID(Tav.ShopBuyMoneyTable!.GetDataByRow(0)!.ShopID)!;
        Assert.Equal(Player.DiamondsID, goods.CostItem);
        // Diamonds are first brought to zero and then set to the exact price or one below it,
        // which tests both sides of the limit.
        ItemMGR.Inst.ReduceItem(Player.DiamondsID, Player.Inst.Diamonds);
        Player.Inst.AddDiamonds(enough ? goods.Price : goods.Price - 1);
        int coins = Player.Inst.Coin;
        s.Tap(s.Entry("MoneyList", 0));
        if (enough)
        {
            // The purse held exactly the price, so a full payment leaves nothing.
            Assert.Equal(0, Player.Inst.Diamonds);
            Assert.Equal(coins + goods.BuyNum, Player.Inst.Coin);
            Assert.Equal(["401:0"], s.Analytics("ShopBuy"));
            Assert.Equal(["401:1001:" + goods.BuyNum], s.Analytics("ShopBuyOK"));
        }
        else
        {
            Assert.Equal(goods.Price - 1, Player.Inst.Diamonds);
            Assert.Equal(coins, Player.Inst.Coin);
            // The refusal is put together from the missing item's name and text 420.
            Assert.Equal(UIManager.GetLanguage(ItemMGR.Inst.ItemConfig(Player.DiamondsID)!.Name) + UIManager.GetLanguage(420), s.Toasts.Last());
            // A refusal for lack of funds comes before the purchase is recorded, unlike a failed
            // payment, which leaves a ShopBuy record behind.
            Assert.Empty(s.Analytics("ShopBuy"));
        }
    }

    /// <summary>
    /// The day gift is taken at index 2 because entries 0 and 1 are the free one and the video one,
    /// which open no payment.
    /// </summary>
    public static TheoryData<string, int, int, bool> MoneyEntries => new()
    {
        // list, entry, shop id, paid
        { "DIAMONDList", 0, 501, true },
        { "DIAMONDList", 0, 501, false },
        { "BuffList", 0, 601, true },
        { "BuffList", 0, 601, false },
        { "DayGiftList", 2, 203, true },
        { "PIECEGIFT", 0, 701, true },
        { "PIECEGIFT", 0, 701, false },
    };

    [Theory]
    [MemberData(nameof(MoneyEntries))]
    public void Money_goods_are_granted_once_paid_and_a_failed_payment_says_so(string list, int index, int id, bool paid)
    {
        var shop = s.Lobby();
        // The shipped day gifts and buff packs vanish once used up; these stay on show, so their sold state shows.
        if (list is "DayGiftList" or "BuffList") Tav.ShopShowTable!.GetDataByID(id)!.EndDisappear = 1;
        shop.ShowPanel(list is "DayGiftList" or "PIECEGIFT" ? 0 : 2, 0);
        // Read before the tap, so that the checks below can compare with what a single purchase
        // should change.
        int diamonds = Player.Inst.Diamonds, left = Mgr.GetShopShowLimitCount(id), buffs = Player.Inst.PlayerData.ResouceBuffList.Data.Count;
        int offered = shop.mShowRandomFragmetList.Count;
        s.Tap(s.Entry(list, index));
        s.Pay(paid);
        // Recorded once whatever the outcome; ShopBuyOK or ShopBuyFail then tells how it ended.
        Assert.Equal(["" + id + ":0"], s.Analytics("ShopBuy"));
        if (!paid)
        {
            Assert.Equal(UIManager.GetLanguage(56), s.Toasts.Last());
            Assert.Equal(["" + id], s.Analytics("ShopBuyFail"));
            Assert.Empty(s.Analytics("ShopBuyOK"));
            // A failed payment must cost nothing and give nothing, and it must not use up the
            // limit either.
            Assert.Equal(diamonds, Player.Inst.Diamonds);
            Assert.Equal(left, Mgr.GetShopShowLimitCount(id));
            return;
        }
        var ok = Assert.Single(s.Analytics("ShopBuyOK"));
        Assert.StartsWith(id + ":", ok);
        Assert.Empty(s.Analytics("ShopBuyFail"));
        switch (list)
        {
            case "DIAMONDList":
                var pack = Tav.ShopBuyDiamondsTable!.GetDataByID(id)!;
                Assert.Equal(diamonds + pack.ItemNum, Player.Inst.Diamonds);
                Assert.Equal(id + ":1002:" + pack.ItemNum, ok);
                break;
            case "BuffList":
                // The pack's buff starts at once; the pack shows as taken.
                Assert.Equal(buffs + 1, Player.Inst.PlayerData.ResouceBuffList.Data.Count);
                Assert.Equal(id + ":" + Tav.ShopBuffGiftTable!.GetDataByID(id)!.ItemID + ":1", ok);
                // The PurchaseType index means different things in different lists: 1 is a taken
                // pack here, a video offer on a day gift and a ready chest in the chest list.
                Assert.Equal(1, PurchaseType(s.Entry(list, index)));
                Assert.False(s.Entry(list, index).Touchable);
                break;
            case "DayGiftList":
                Assert.Equal(3, PurchaseType(s.Entry(list, index)));
                // The second field of the record lists the granted item ids joined by bars, so it
                // is split and compared with the awards the chest panel shows, in the same order.
                Assert.Equal(OpenChestPanel.Instance.mAllAward.Keys.Select(k => k + "|"), ok.Split(':')[1].Split('|', StringSplitOptions.RemoveEmptyEntries).Select(k => k + "|"));
                break;
            case "PIECEGIFT":
                // The last buy of its limit takes the pack off the offer.
                Assert.Equal(offered - 1, shop.mShowRandomFragmetList.Count);
                Assert.DoesNotContain(id, shop.mShowRandomFragmetList);
                // The list on screen has to shrink along with the ids behind it, or its last row
                // would have no pack to draw.
                Assert.Equal(offered - 1, shop.m_RandomFragmentList!.NumItems);
                break;
        }
        // Goods without a limit to count down have no positive count here and are left out.
        if (left > 0) Assert.Equal(left - 1, Mgr.GetShopShowLimitCount(id));
    }

    [Theory]
    // list, entry, ladder stage, paid
    [InlineData("DayGiftList", 0, 0, false)]
    [InlineData("DayGiftList", 0, 7, false)]
    [InlineData("PIECEGIFT", 0, 7, true)]
    public void What_a_shop_entry_says_it_gives_is_what_it_grants(string list, int index, int stage, bool paid)
    {
        var shop = s.Lobby();
        // The stage is set before the page is drawn, because the amount shown and the amount
        // granted are to be compared for the same stage.
        Player.Inst.PlayerData.CurStage = stage;
        if (list == "DayGiftList") Tav.ShopShowTable!.GetDataByID(Tav.ShopDayBoxTable!.GetDataByRow(index)!.ID)!.EndDisappear = 1;
        shop.ShowPanel(0, 0);
        var entry = s.Entry(list, index);
        // The amount may sit on a label, on a plain text or on the "title" child of another
        // component, so the three forms are read in turn.
        static string Shown(UiNode n) => n is UiLabel l ? l.Title : n is UiText t ? t.Text : ((UiText)((UiComponent)n).GetChild("title")!).Text;
        var said = list == "DayGiftList"
            ? Shown(((UiList)entry.GetChild("awardList")!).GetChildAt(0)!)
            : Shown(entry.GetChild("Num1")!).TrimStart('+');

        s.Tap(entry);
        // The free day gift is granted by the tap itself; only the fragment pack waits for a
        // payment.
        if (paid) s.Pay(true);

        var granted = OpenChestPanel.Instance.mAllAward;
        // For a day gift, the first item id in the box's content picks the amount to compare. A
        // fragment pack also grants coins, so the first amount that differs from its Moneyum is
        // taken.
        var first = list == "DayGiftList"
            ? granted[ItemMGR.Inst.ItemConfig(Tav.ShopDayBoxTable!.GetDataByRow(index)!.ItemID)!.Content[0][0]]
            : granted.Values.First(n => n != Tav.ShopRandomFragmentTable!.GetDataByID(701)!.Moneyum);
        // The entry shows a shortened number, so the granted amount goes through the same
        // formatting before the two are compared.
        Assert.Equal(said, LogicTool.FormatNumber(first));
    }

    [Fact]
    public void A_second_purchase_while_one_is_paid_fails_alone_and_the_first_keeps_its_own_goods()
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 8);
        var first = Tav.ShopBuyDiamondsTable!.GetDataByRow(0)!;
        int diamonds = Player.Inst.Diamonds;
        s.Tap(s.Entry("DIAMONDList", 0));
        // The first payment has to be open, and still unanswered, when the second entry is tapped.
        s.W.PumpUntil(() => s.W.Native.Payments.Count == 1, "the payment dialog");
        s.Tap(s.Entry("DIAMONDList", 1));
        Assert.Equal(UIManager.GetLanguage(56), s.Toasts.Last());
        // The failure is recorded under the second pack's id; the purchase still waiting must not
        // be blamed or dropped.
        Assert.Equal(["" + Tav.ShopBuyDiamondsTable.GetDataByRow(1)!.ID], s.Analytics("ShopBuyFail"));
        s.Pay(true);
        Assert.Equal(diamonds + first.ItemNum, Player.Inst.Diamonds);
        // The answer arrives after the second tap, so this would show the wrong id and amount if
        // that tap had replaced the pending goods.
        Assert.Equal([first.ID + ":1002:" + first.ItemNum], s.Analytics("ShopBuyOK"));
    }

    [Fact]
    public void A_day_gift_without_a_tracked_limit_shows_sold_out_and_takes_no_tap()
    {
        var shop = s.Lobby();
        var row = Tav.ShopDayBoxTable!.GetDataByRow(0)!;
        // With its counter removed the gift has no limit entry at all, which must count as none
        // left and not as unlimited.
        Player.Inst.ShopLDatal.ShopLimitList.Data.Remove(row.ID);
        shop.ShowPanel(0, 2);
        var entry = s.Entry("DayGiftList", 0);
        Assert.True(entry.Visible);
        // Index 3 is the sold-out state of a day gift.
        Assert.Equal(3, PurchaseType(entry));
        Assert.False(entry.Touchable);
        Assert.False(entry.GetChild("red")!.Visible);
        int coins = Player.Inst.Coin;
        // Goes ahead although the entry is not touchable, and must neither record a purchase nor
        // grant anything.
        s.Tap(entry);
        Assert.Empty(s.Analytics("ShopBuy"));
        Assert.Equal(coins, Player.Inst.Coin);
    }

    [Theory]
    // entry, video answer (null: no video), granted
    [InlineData(0, null, true)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    public void Free_and_video_day_gifts_are_taken_once_a_day(int index, bool? watched, bool granted)
    {
        var shop = s.Lobby();
        var row = Tav.ShopDayBoxTable!.GetDataByRow(index)!;
        // Keeps the gift on show after it is used up, so that its sold-out state can be looked at.
        Tav.ShopShowTable!.GetDataByID(row.ID)!.EndDisappear = 1;
        shop.ShowPanel(0, 2);
        var entry = s.Entry("DayGiftList", index);
        // Index 2 is a gift to take for free and 1 is one to take for a video.
        Assert.Equal(watched == null ? 2 : 1, PurchaseType(entry));
        Assert.True(entry.GetChild("red")!.Visible);
        Assert.True(shop.m_RedImgs[0]!.Visible);
        s.Listen(GameEvents.UpdateShopBtnRed);
        s.Tap(entry);
        // The pattern matches only when there is an answer to give, so the free gift, with null,
        // skips the video.
        if (watched is bool w) s.Video(w, ShopPanel.DayGiftVideoPlacement);
        Assert.Equal(["" + row.ID + ":0"], s.Analytics("ShopBuy"));
        if (!granted)
        {
            Assert.Equal(UIManager.GetLanguage(55), s.Toasts.Last());
            Assert.Equal(["" + row.ID], s.Analytics("ShopBuyFail"));
            // An unfinished video leaves the daily limit at 1 and raises no dot event, so the gift
            // can be tried again.
            Assert.Equal(1, Mgr.GetShopShowLimitCount(row.ID));
            Assert.Empty(s.Events);
            return;
        }
        Assert.Single(s.Analytics("ShopBuyOK"));
        Assert.Equal(0, Mgr.GetShopShowLimitCount(row.ID));
        Assert.Contains("UpdateShopBtnRed", s.Events);
        Assert.Equal(3, PurchaseType(entry));
        Assert.False(entry.GetChild("red")!.Visible);
        Assert.False(entry.Touchable);
        Assert.True(entry.GetChild("Mask")!.Grayed);

        // A new day refills the daily limit and the shop redraws its day gifts.
        s.Pass(TimeSpan.FromHours(13));
        Assert.Equal(1, Mgr.GetShopShowLimitCount(row.ID));
        Assert.Equal(watched == null ? 2 : 1, PurchaseType(entry));
        Assert.True(entry.Touchable);
    }

    private static UiButton Monthly => ShopPanel.Instance.m_CardMonthlyBtn!;
    private static UiButton Lifetime => ShopPanel.Instance.m_CardLifetimeBtn!;

    [Fact]
    public void A_monthly_card_gives_diamonds_at_purchase_and_one_claim_a_day_for_thirty_days()
    {
        var shop = s.Lobby();
        // Amounts and buffs are taken from the card's table row: Diamonds1 comes with the
        // purchase, Diamonds2 with each daily claim.
        var card = Tav.ShopCycleAwardTable!.GetDataByID(ShopMGR.CardMonthlyID)!;
        shop.ShowPanel(1, 301);
        string price = Mgr.PriceText(Tav.RechargeTable!.GetDataByID(card.RechargeID));
        Assert.Equal(price, Text(Monthly, "Price"));
        Assert.Equal(string.Format(UIManager.GetLanguage(442), 30), Text(Monthly, "Time"));
        Assert.False(Monthly.GetChild("red")!.Visible);

        // A payment that fails stamps nothing.
        s.Tap(Monthly);
        s.Pay(false);
        Assert.Equal(UIManager.GetLanguage(56), s.Toasts.Last());
        // OpenFuncTime gives -1 where no stamp is stored, which here means that the card is not
        // owned.
        Assert.Equal(-1, Player.Inst.OpenFuncTime("CardMonthly"));

        int diamonds = Player.Inst.Diamonds;
        s.Tap(Monthly);
        s.Pay(true);
        Assert.Equal(diamonds + card.Diamonds1, Player.Inst.Diamonds);
        // The record holds the card id, then the granted ids joined by bars, then their counts in
        // the same order: one of each buff and Diamonds1 of item 1002.
        Assert.Equal([ShopMGR.CardMonthlyID + ":" + card.Buff1 + "|" + card.Buff2 + "|1002:1|1|" + card.Diamonds1], s.Analytics("ShopBuyOK"));
        // Bought today, claimable today.
        Assert.Equal(UIManager.GetLanguage(427), Text(Monthly, "Price"));
        // Buying does not use up a day. The count stays at 30 until the first claim, which brings
        // it to 29.
        Assert.Equal(string.Format(UIManager.GetLanguage(442), 30), Text(Monthly, "Time"));
        Assert.True(Monthly.GetChild("red")!.Visible);
        Assert.True(shop.m_RedImgs[1]!.Visible);

        s.Tap(Monthly);
        Assert.Equal(diamonds + card.Diamonds1 + card.Diamonds2, Player.Inst.Diamonds);
        Assert.Equal(UIManager.GetLanguage(430), Text(Monthly, "Price"));
        Assert.Equal(string.Format(UIManager.GetLanguage(442), 29), Text(Monthly, "Time"));
        Assert.False(Monthly.Touchable);
        Assert.True(Monthly.GetChild("Mask")!.Grayed);
        Assert.False(shop.m_RedImgs[1]!.Visible);
        // A tap that slips through on a claimed day gives nothing.
        s.Tap(Monthly);
        Assert.Equal(diamonds + card.Diamonds1 + card.Diamonds2, Player.Inst.Diamonds);

        // The card's last day: one day left, none after the claim, and the next day it is for sale again.
        Player.Inst.SaveOneOpenFunc("CardMonthly", DateEx.Now - 29 * 86400L);
        Player.Inst.SaveOneOpenFunc("CardMonthlyGet", DateEx.Now - 86400L);
        // The stamps were written behind the page's back, so it is redrawn by hand to show them.
        shop.ChangePage();
        Assert.Equal(string.Format(UIManager.GetLanguage(442), 1), Text(Monthly, "Time"));
        s.Tap(Monthly);
        Assert.Equal(string.Format(UIManager.GetLanguage(442), 0), Text(Monthly, "Time"));
        s.Pass(TimeSpan.FromHours(13));
        // The expired card loses its stamp altogether, which brings back the price, the full 30
        // days and the way to buy it again.
        Assert.Equal(-1, Player.Inst.OpenFuncTime("CardMonthly"));
        Assert.Equal(price, Text(Monthly, "Price"));
        Assert.Equal(string.Format(UIManager.GetLanguage(442), 30), Text(Monthly, "Time"));
        Assert.False(Monthly.GetChild("red")!.Visible);
        Assert.True(Monthly.Touchable);
    }

    [Fact]
    public void A_lifetime_card_ends_adverts_and_its_claim_goes_through_the_chest_opening()
    {
        var shop = s.Lobby();
        var card = Tav.ShopCycleAwardTable!.GetDataByID(ShopMGR.CardLifetimeID)!;
        shop.ShowPanel(1, 302);
        int diamonds = Player.Inst.Diamonds;
        s.Tap(Lifetime);
        s.Pay(true);
        // The purchase itself switches adverts off; the daily claim has no part in it.
        Assert.True(Player.Inst.PlayerData.IsShieldVideo);
        Assert.Equal(diamonds + card.Diamonds1, Player.Inst.Diamonds);
        Assert.NotEqual(-1, Player.Inst.OpenFuncTime("CardLifetime"));
        Assert.True(Lifetime.GetChild("red")!.Visible);

        s.Tap(Lifetime);
        Assert.Equal(diamonds + card.Diamonds1 + card.Diamonds2, Player.Inst.Diamonds);
        // The chest panel must hold Diamonds2 alone: the diamonds given at purchase belong to an
        // earlier grant and must not be shown again.
        Assert.Equal(new Dictionary<int, int> { [Player.DiamondsID] = card.Diamonds2 }, OpenChestPanel.Instance.mAllAward);
        Assert.Single(s.Analytics("LifetimeCardGet"));
        Assert.False(Lifetime.Touchable);
        Assert.True(Lifetime.GetChild("Mask")!.Grayed);
        Assert.Equal(UIManager.GetLanguage(430), Text(Lifetime, "Price"));

        // Greyed until the day changes and the page is drawn again.
        s.Pass(TimeSpan.FromHours(13));
        Assert.False(Lifetime.Touchable);
        shop.ChangePage();
        Assert.True(Lifetime.Touchable);
        Assert.Equal(UIManager.GetLanguage(427), Text(Lifetime, "Price"));
    }

    private static TavShopBoxRow ChestRow(int index) => Tav.TavShopBoxTable!.GetDataByRow(index)!;

    /// <summary>
    /// The stamp marks when the count-down started, so moving it back shortens the wait and moving
    /// it forward lengthens it.
    /// </summary>
    private static long ChestStamp(int index) => Player.Inst.OpenFuncTime(ShopMGR.ChestStamp(ChestRow(index).ID));

    /// <summary>Sets chest <paramref name="index"/>'s count-down to have this many seconds left.</summary>
    private static void ChestLeft(int index, long seconds) =>
        Player.Inst.SaveOneOpenFunc(ShopMGR.ChestStamp(ChestRow(index).ID), DateEx.Now - ChestRow(index).RefreshTime + seconds);

    private UiComponent Chest(int index) => s.Entry("ChestList", index);

    [Fact]
    public void A_chest_counts_down_to_a_free_claim_that_starts_the_count_down_again()
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 1);
        // Chest 1 counts from the account's creation; chest 0 is ready from the start; chest 2 has no video.
        var counting = Chest(1);
        // Index 0 is a chest still counting and 1 is one ready to claim.
        Assert.Equal(0, PurchaseType(counting));
        Assert.Equal(DateEx.ToHHMMSBySec(ShopPanel.ChestRemaining(ChestRow(1))), Text(counting, "Time"));
        Assert.Equal(string.Format(UIManager.GetLanguage(464), 1), counting.GetChild<UiButton>("VideoBtn")!.Title);
        Assert.True(counting.GetChild("VideoBtn")!.Visible);
        Assert.False(Chest(2).GetChild("VideoBtn")!.Visible);
        Assert.Equal(1, PurchaseType(Chest(0)));
        Assert.True(Chest(0).GetChild("red")!.Visible);

        // Settle first: on a busy machine a settle runs many frames, and the count-down must be read before them.
        s.Settle();
        // Remaining time is stamp + RefreshTime - now, so the helper stores now - RefreshTime + 3
        // to leave three seconds.
        ChestLeft(1, 3);
        s.Listen(GameEvents.UpdateShopBtnRed, GameEvents.TaskRefresh);
        long left = ShopPanel.ChestRemaining(ChestRow(1));
        // A second may tick over between setting and reading, so a range is accepted; 0 is not, as
        // the next step needs a chest that is still counting.
        Assert.InRange(left, 1, 3);
        s.W.Headless.StepFrames(1);
        Assert.Equal(0, PurchaseType(counting));
        Assert.Equal(DateEx.ToHHMMSBySec(ShopPanel.ChestRemaining(ChestRow(1))), Text(counting, "Time"));
        // A reply still on its way would set the clock back to when the server answered, frames behind the steps.
        s.Settle();
        // The count may have run out while settling, and a negative value must not reach
        // StepSeconds.
        left = Math.Max(0, ShopPanel.ChestRemaining(ChestRow(1)));
        // The extra tenth carries the clock just past the end, so the chest turns ready within
        // these steps.
        s.W.Headless.StepSeconds(left + 0.1f);
        Assert.Equal(1, PurchaseType(counting));
        Assert.True(counting.GetChild("red")!.Visible);
        // The dot event is raised once, on the change to ready, and not again for each frame after
        // it.
        Assert.Equal(["UpdateShopBtnRed"], s.Events);

        // The claim stamps the second it happened; the frame after it may already read the next one.
        var claimedFrom = DateEx.Now;
        s.Tap(counting.GetChild<UiButton>("GetBtn")!);
        Assert.InRange(ChestStamp(1), claimedFrom, DateEx.Now);
        Assert.Equal(0, PurchaseType(counting));
        Assert.Contains(Text(counting, "Time"), new[] { DateEx.ToHHMMSBySec(ChestRow(1).RefreshTime), DateEx.ToHHMMSBySec(ChestRow(1).RefreshTime - 1) });
        Assert.True(OpenChestPanel.Instance.mAllAward.Count > 0);
        Assert.Equal(["1102:0"], s.Analytics("ShopBuy"));
        // The number before the comma is the chest's task kind: 20 for this one, 19 for the first
        // chest and 21 for the third, each counted by 1.
        Assert.Contains("TASK_REFRESH:20,1", s.Events);

        // Claiming the other ready chest counts for its own kind; with none ready the page's dot goes.
        s.Tap(Chest(0).GetChild<UiButton>("GetBtn")!);
        Assert.Contains("TASK_REFRESH:19,1", s.Events);
        s.W.Headless.StepFrames(2);
        // The third chest is still counting, so with the first two claimed none is left to light
        // the dot.
        Assert.False(Mgr.ChestIsRed);
        Assert.False(shop.m_RedImgs[2]!.Visible);
        // The lobby's own dot may stay lit for other reasons, so it is compared with the manager's
        // answer and not with false.
        Assert.Equal(Mgr.IsMainRed(), MainBasePanel.Instance.mRedImgs[0]!.Visible);
    }

    [Fact]
    public void A_chest_ready_from_the_start_stays_ready_when_a_reply_sets_the_clock_back()
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 1);
        s.Settle();
        Assert.Equal(1, PurchaseType(Chest(0)));
        // A reply that took longer than the one before sets the game's clock back to when the server answered it.
        s.Listen(GameEvents.UpdateShopBtnRed);
        // Takes the clock back by 10,000 milliseconds, or ten seconds, to a time before the chest
        // was last seen ready.
        TimeStampUpdater.Inst!.SetServerStamp(DateEx.NowMilliseconds - 10_000);
        s.W.Headless.StepFrames(2);
        Assert.True(Mgr.IsChestReady(ChestRow(0)));
        Assert.Equal(1, PurchaseType(Chest(0)));
        Assert.True(Chest(0).GetChild("red")!.Visible);
        // Nothing changed for the player, so no dot event may be raised; a chest flickering to
        // counting and back would raise one.
        Assert.Empty(s.Events);
    }

    /// <summary>
    /// The chest's AddTime lies between the two starting values: taken off 5000 seconds it leaves a
    /// rest to wait, taken off 3000 it leaves none. An unwatched video changes nothing.
    /// </summary>
    [Theory]
    // seconds left before the video, watched, ready after it
    [InlineData(5000, true, false)]
    [InlineData(3000, true, true)]
    [InlineData(3000, false, false)]
    public void A_watched_video_takes_its_hours_off_the_count_down(long left, bool watched, bool ready)
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 1);
        ChestLeft(1, left);
        // Read after ChestLeft has written it, so that the later comparison shows the video's
        // effect alone.
        long stamp = ChestStamp(1);
        // One frame lets the page take in the new count-down before the test listens, so events
        // from this set-up are not counted.
        s.W.Headless.StepFrames(1);
        s.Listen(GameEvents.UpdateShopBtnRed);
        s.Tap(Chest(1).GetChild<UiButton>("VideoBtn")!);
        s.Video(watched, "400010");
        if (!watched)
        {
            Assert.Equal(stamp, ChestStamp(1));
            Assert.Equal(UIManager.GetLanguage(55), s.Toasts.Last());
            Assert.Equal(["1102"], s.Analytics("ShopChestVideoFail"));
            return;
        }
        // The video does not end the count-down; it moves its start back by AddTime, and the chest
        // is ready only if that uses up the rest.
        Assert.Equal(stamp - ChestRow(1).AddTime, ChestStamp(1));
        Assert.Equal(["1102"], s.Analytics("ShopChestVideoSucces"));
        Assert.Equal(ready ? 1 : 0, PurchaseType(Chest(1)));
        Assert.Equal(ready, Chest(1).GetChild("red")!.Visible);
        // The dot event is due only when the video makes the chest ready, not whenever the time
        // gets shorter.
        Assert.Equal(ready, s.Events.Contains("UpdateShopBtnRed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Buying_a_chest_now_costs_its_price_and_leaves_its_count_down(bool enough)
    {
        var shop = s.Lobby();
        shop.ShowPanel(2, 1);
        var goods = Tav.ShopTable!.GetDataByID(ChestRow(2).ShopID)!;
        // The price item is emptied first and then filled to the price or one below it, whatever
        // amount the account began with.
        ItemMGR.Inst.ReduceItem(goods.CostItem, ItemMGR.Inst.Items[goods.CostItem]);
        ItemMGR.Inst.AddItem(goods.CostItem, enough ? goods.Price : goods.Price - 1);
        long stamp = ChestStamp(2);
        s.Listen(GameEvents.TaskRefresh);
        Assert.Equal(LogicTool.FormatNumber(goods.Price), Chest(2).GetChild<UiButton>("BuyBtn")!.Title);
        s.Tap(Chest(2).GetChild<UiButton>("BuyBtn")!);
        // Holds for both cases: buying is separate from the free claim, so the wait already served
        // is kept.
        Assert.Equal(stamp, ChestStamp(2));
        if (enough)
        {
            // Paid in full; the chest itself may hold some of the same item.
            Assert.Equal(OpenChestPanel.Instance.mAllAward.GetValueOrDefault(goods.CostItem), ItemMGR.Inst.Items[goods.CostItem]);
            Assert.Contains("TASK_REFRESH:21,1", s.Events);
            Assert.Equal(["1103:0"], s.Analytics("ShopBuy"));
            Assert.Single(s.Analytics("ShopBuyOK"));
            Assert.True(OpenChestPanel.Instance.mAllAward.Count > 0);
        }
        else
        {
            Assert.Equal(goods.Price - 1, ItemMGR.Inst.Items[goods.CostItem]);
            Assert.Equal(UIManager.GetLanguage(ItemMGR.Inst.ItemConfig(goods.CostItem)!.Name) + UIManager.GetLanguage(420), s.Toasts.Last());
            // The prefix covers task kinds 20 and 21, so a refused purchase may count neither as a
            // free claim of the second chest nor as a purchase.
            Assert.DoesNotContain(s.Events, e => e.StartsWith("TASK_REFRESH:2"));
        }
    }
}
