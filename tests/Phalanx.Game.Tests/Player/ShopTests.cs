/*
 * Checks the shop manager against small in-memory tables and a clock that the tests set by hand.
 * The constructor fills the tables and the clock; Shop() then makes an account and only after that
 * touches ShopMGR.Inst, whose start-up work reads both. A test that needs other tables therefore
 * replaces them before that first touch. Time passes only when a test assigns world.LocalNow, and
 * the daily and per-frame updates run only when it calls them. Results are read from the manager
 * or from the saved state held by Player.Inst.
 */
using Phalanx.Game.Achievements;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Progression;

public sealed class ShopTests : IDisposable
{
    private readonly ProgressWorld world = new();
    private readonly DateTime start = new(2026, 3, 10, 12, 0, 0); // a Tuesday

    public ShopTests()
    {
        world.LocalNow = start;
        // Item 6001 is the end of a chain used by the buff gift test: offer 401 gives item 6001,
        // whose link 11 is the key of the resource buff row below.
        world.Currencies(Item(6001, type: 10, link: 11));
        // Limit kinds as the tests show them: 0 never refills, 1 refills daily, 2 weekly, 3
        // monthly, and 4 keeps no count.
        world.Tav.ShopShowTable = Table<TavShopShowTable, TavShopShowRow>(
            Show(201, type: 2, limitType: 1, limitNum: 2),
            Show(202, limitType: 3, limitNum: 1),
            Show(203, limitType: 0, limitNum: 1),
            Show(204, limitType: 4, limitNum: 1),
            Show(205, limitType: 0, limitNum: 1, endDisappear: 1),
            Show(206, limitType: 2, limitNum: 1),
            Show(401, type: 7, limitType: 0, limitNum: 1),
            Show(501, type: 4, limitType: 0, limitNum: 1),
            Show(502, type: 4, limitType: 0, limitNum: 1));
        // Packs are matched to their offers by ID, so 501 and 502 must also exist as type 4 rows
        // in the show table.
        world.Tav.ShopRandomFragmentTable = Table<TavShopRandomFragmentTable, TavShopRandomFragmentRow>(
            new TavShopRandomFragmentRow { ID = 501 }, new TavShopRandomFragmentRow { ID = 502 });
        world.Tav.ResouceBuffTable = Table<TavResouceBuffTable, TavResouceBuffRow>(
            new TavResouceBuffRow { ID = 11, AddType = 1, LifeTime = 3600, Effect = 0.1f });
        world.Tav.ShopBuffGiftTable = Table<TavShopBuffGiftTable, TavShopBuffGiftRow>(new TavShopBuffGiftRow { ID = 401, ItemID = 6001 });
        // Chest 1 starts ready (DefaultState 1) and chest 2 does not, so the first red mark comes
        // from chest 1 alone.
        world.Tav.TavShopBoxTable = Table<TavShopBoxTable, TavShopBoxRow>(
            new TavShopBoxRow { ID = 1, RefreshTime = 600, DefaultState = 1 },
            new TavShopBoxRow { ID = 2, RefreshTime = 600, DefaultState = 0 });
        world.Tav.ShopNewGiftTable = Table<TavShopNewGiftTable, TavShopNewGiftRow>(
            new TavShopNewGiftRow { ID = 7 }, new TavShopNewGiftRow { ID = 8 });
        // Row 2018 is the coin shop feature. Its UnlockDes 555 is the text ID that the locked
        // toast must show.
        world.Tav.FuncOpenTable = Table<TavFuncOpenTable, TavFuncOpenRow>(
            new TavFuncOpenRow { ID = 1001, Type = 0, UnlockIcon = "0" },
            new TavFuncOpenRow { ID = 2018, Type = 9, UnlockDes = 555, UnlockIcon = "0" });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Shield is set to 1 because an offer with 0 counts as hidden.
    /// </summary>
    private static TavShopShowRow Show(int id, int type = 2, int limitType = 0, int limitNum = 1, int endDisappear = 0) =>
        new() { ID = id, Type = type, LimitType = limitType, LimitNum = limitNum, EndDisappear = endDisappear, Shield = 1 };

    /// <summary>
    /// The account has to exist before the manager is first touched, since start-up already fills
    /// saved lists such as the fragment pack list.
    /// </summary>
    private ShopMGR Shop()
    {
        world.NewAccount();
        return ShopMGR.Inst;
    }

    /// <summary>
    /// Counted from 10 March: the daily offer 201 is back at 2 after one day, the weekly 206 needs
    /// the 7 days to 17 March, and the monthly 202 needs the 22 days to 1 April. Offer 203 is of
    /// kind 0 and stays at 0 even after 40 days.
    /// </summary>
    [Theory]
    // limit kind, days later, remaining after a buy-out and the day change
    [InlineData(201, 1, 2)]
    [InlineData(203, 40, 0)]
    [InlineData(202, 1, 0)]
    [InlineData(202, 22, 1)]
    [InlineData(206, 1, 0)]
    [InlineData(206, 7, 1)]
    public void Bought_out_offers_refill_by_their_limit_kind(int id, int days, int expected)
    {
        var shop = Shop();
        // The weekly boundary is the coming Tuesday 00:00.
        Player.Inst.SaveOneOpenFunc("ShopDayWeek", DateEx.NextDays(7));
        // The whole limit is bought at once, so the count must reach 0 whatever the row allows, 2
        // for offer 201 and 1 for the others.
        int limit = world.Tav.ShopShowTable!.GetDataByID(id)!.LimitNum;
        shop.LimitBuyReduceCount(id, limit);
        Assert.Equal(0, shop.GetShopShowLimitCount(id));

        // The clock must move first, because UpdateNewDay judges each refill by the current time.
        world.LocalNow = start.AddDays(days);
        shop.UpdateNewDay();
        Assert.Equal(expected, shop.GetShopShowLimitCount(id));
    }

    /// <summary>
    /// Offers 203 and 205 are both bought out. Only 205, with EndDisappear 1, stays visible; with 0
    /// the sold-out offer goes. Offer 204 has no count to run out.
    /// </summary>
    [Theory]
    [InlineData(204, true)]
    [InlineData(205, true)]
    [InlineData(203, false)]
    public void What_stays_on_show(int id, bool shown)
    {
        var shop = Shop();
        shop.LimitBuyReduceCount(203, 1);
        shop.LimitBuyReduceCount(205, 1);
        // -1 means that no count is kept, which differs from 0, sold out.
        Assert.Equal(-1, shop.GetShopShowLimitCount(204));
        Assert.Equal(shown, shop.IsCanShow(id));
        // Without the shop feature itself, offers that passed every other check are hidden too.
        Player.Inst.PlayerData.UnlockFunc.Data.Remove(ShopMGR.FuncShop);
        Assert.False(shop.IsCanShow(id));
    }

    [Fact]
    public void A_chest_ready_from_the_start_waits_its_refresh_time_once_opened()
    {
        var shop = Shop();
        Assert.True(shop.ChestIsRed);
        // Listening starts after the first red mark was read, so only the changes made below are
        // recorded.
        world.Listen(GameEvents.UpdateShopBtnRed);
        // A stamp of -2 marks the chest as opened. The next UpdateTimeGift starts its wait of 600
        // seconds from the current time, which is why 599 is still too early and 600 is enough.
        Player.Inst.SaveOneOpenFunc(ShopMGR.ChestStamp(1), -2);
        shop.UpdateTimeGift();
        Assert.False(shop.ChestIsRed);
        world.LocalNow = start.AddSeconds(599);
        shop.UpdateTimeGift();
        Assert.False(shop.ChestIsRed);
        world.LocalNow = start.AddSeconds(600);
        shop.UpdateTimeGift();
        Assert.True(shop.ChestIsRed);
        // Three updates raise two events, one when the mark goes off and one when it returns; the
        // update at 599 seconds changes nothing and stays silent.
        Assert.Equal(new[] { "UpdateShopBtnRed", "UpdateShopBtnRed" }, world.Events);
    }

    /// <summary>
    /// The card covers the day of purchase and the 29 days after it: bought 29 days ago it still
    /// runs, bought 30 days ago it is over.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(29, true)]
    public void A_monthly_card_lasts_thirty_days(int daysAgo, bool active)
    {
        var shop = Shop();
        Player.Inst.SaveOneOpenFunc("CardMonthly", DateEx.Now - daysAgo * 86400L);
        Player.Inst.SaveOneOpenFunc("CardMonthlyGet", DateEx.Now - 86400L);
        // The last claim was a day ago, so the page is red in both cases; an expired card is only
        // dropped by UpdateNewDay below.
        Assert.True(shop.ShopPageRed(1));
        shop.UpdateNewDay();
        // OpenFuncTime gives -1 for a missing stamp. Expiry has to remove the purchase and the
        // claim stamp together, or a later card would start with an old claim.
        Assert.Equal(active, Player.Inst.OpenFuncTime("CardMonthly") != -1);
        Assert.Equal(active, Player.Inst.OpenFuncTime("CardMonthlyGet") != -1);
    }

    /// <summary>
    /// -1 means there is no gift to offer, 0 falls back to the first row (7), and any other value
    /// here is the row's own ID.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, 7)]
    [InlineData(8, 8)]
    public void The_new_player_gift_chain(int giftId, int? row)
    {
        var shop = Shop();
        shop.SetNewGiftID(giftId);
        Assert.Equal(row, shop.GetCurNewGift()?.ID);
    }

    [Fact]
    public void First_recharge_rewards_come_one_a_day()
    {
        var shop = Shop();
        Assert.Equal(0, shop.GetFirstRechargeDay());
        shop.FirstRecharge();
        Assert.Equal(1, shop.GetFirstRechargeDay());
        Assert.True(shop.FirstRechargeRed());
        shop.GetFirstRechargeAward();
        Assert.False(shop.FirstRechargeRed());
        // No update is called after moving the clock, so the red mark must be worked out from the
        // current day on each call.
        world.LocalNow = start.AddDays(1);
        Assert.True(shop.FirstRechargeRed());
    }

    [Fact]
    public void Packs_no_longer_on_show_leave_the_list_at_start()
    {
        world.NewAccount();
        var shop = ShopMGR.Inst;
        // Merely creating the manager has put both packs on the list.
        Assert.Equal(new[] { 501, 502 }, Player.Inst.ShopLDatal.RandomFragmentShowList.Data);
        // Both packs have limit kind 0, so once bought out they do not refill and cannot come back
        // on the next start.
        shop.LimitBuyReduceCount(501, 1);
        shop.LimitBuyReduceCount(502, 1);

        RestartRun();
        // The listener must be in place before the manager is created on the next line, because
        // the events are raised during its start-up.
        world.Listen(GameEvents.UnlockShopShow);
        _ = ShopMGR.Inst;
        Assert.Empty(Player.Inst.ShopLDatal.RandomFragmentShowList.Data);
        // One event is raised for each pack removed.
        Assert.Equal(2, world.Events.Count(e => e == "UnlockShopShow"));
    }

    /// <summary>A new run over the same saved state: the managers start over, the account stays.</summary>
    private static void RestartRun()
    {
        // Everything to be kept is picked up before the slots are cleared, because afterwards
        // Player.Inst and the table manager are new, empty objects.
        var p = Player.Inst;
        var saved = (p.PlayerData, p.ShopLDatal, p.DlyTask, p.PassCard, p.AchieveData);
        var tav = TavManager.GetSingleton();
        // Just these four tables are carried over. A test that needs the chest, buff or gift
        // tables after a restart has to add them here.
        var tables = (tav.ShopShowTable, tav.ShopRandomFragmentTable, tav.ItemTable, tav.FuncOpenTable);
        var tuning = CommonData.Instance;
        Phalanx.Host.Scene.HostContext.Current.ClearSlots();
        // The tuning goes back first, so that it is in place when Player.Inst is created again on
        // the next line.
        CommonData.SetInstance(tuning);
        (Player.Inst.PlayerData, Player.Inst.ShopLDatal, Player.Inst.DlyTask, Player.Inst.PassCard, Player.Inst.AchieveData) = saved;
        tav = TavManager.GetSingleton();
        (tav.ShopShowTable, tav.ShopRandomFragmentTable, tav.ItemTable, tav.FuncOpenTable) = tables;
    }

    /// <summary>
    /// Start-up grants the buff only when the gift has a tracked count of 0, which means it was
    /// bought, and the buff is missing. A count of 1 means not bought, and an untracked gift proves
    /// nothing.
    /// </summary>
    [Theory]
    // count of the buff gift before start-up (-1 untracked), buff owned, buff granted at start-up
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(-1, false, false)]
    [InlineData(0, true, false)]
    public void A_bought_buff_gift_keeps_its_buff(int count, bool owned, bool granted)
    {
        // An empty account is used so that the counts and buffs can be planted before the
        // manager's start-up examines them.
        var p = world.EmptyAccount();
        p.SaveOneOpenFunc("RefreshLimit", -2);
        if (count >= 0) p.ShopLDatal.ShopLimitList.Data[401] = count;
        else world.Tav.ShopShowTable = Table<TavShopShowTable, TavShopShowRow>(Show(401, type: 7, limitType: 4));
        // The odd value 5 shows whether start-up left an owned buff alone or wrote a new end time
        // over it.
        if (owned) p.PlayerData.ResouceBuffList.Data[11] = 5;
        _ = ShopMGR.Inst;
        Assert.Equal(granted || owned, p.PlayerData.ResouceBuffList.Data.ContainsKey(11));
        if (owned) Assert.Equal(5, p.PlayerData.ResouceBuffList.Data[11]);
    }

    /// <summary>
    /// Kind 0 shows only the total, so 2 left of 5 still reads "Limit 5". Kinds 1 to 3 show what is
    /// left against the total, and kind 4 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2, "Limit 5")]
    [InlineData(1, 5, 2, "Daily 2/5")]
    [InlineData(2, 5, 2, "Weekly 2/5")]
    [InlineData(3, 5, 2, "Monthly 2/5")]
    [InlineData(4, 5, 2, "")]
    public void Limit_texts_by_limit_kind(int type, int all, int left, string expected)
    {
        CommonData.Instance.Language = ELanguageType.ENG;
        world.Tav.LanguageTable = Phalanx.Game.Tests.Ui.UiGameTestBase.Languages(
            (432, "限购{0}", "Limit {0}"), (404, "每日", "Daily"), (405, "每周", "Weekly"), (406, "每月", "Monthly"));
        Assert.Equal(expected, Shop().LimitText(type, all, left));
    }

    /// <summary>
    /// For 0.85 paid, Chinese shows 0.85 × 10 = 8.5 and English (1 - 0.85) × 100 = 15. Results are
    /// rounded to one decimal, so 0.333 gives 66.7. Kinds 1 and 2 are fixed words and ignore the
    /// share.
    /// </summary>
    [Theory]
    // label kind, share of the price paid, language, label
    [InlineData(3, 0.5f, ELanguageType.CHN, "5折")]
    [InlineData(3, 0.5f, ELanguageType.ENG, "50% off")]
    [InlineData(3, 0.85f, ELanguageType.CHN, "8.5折")]
    [InlineData(3, 0.85f, ELanguageType.ENG, "15% off")]
    [InlineData(3, 0.3f, ELanguageType.ENG, "70% off")]
    [InlineData(3, 0.333f, ELanguageType.ENG, "66.7% off")]
    [InlineData(1, 0.5f, ELanguageType.ENG, "Hot")]
    [InlineData(2, 0.5f, ELanguageType.CHN, "超值")]
    public void A_discount_label_reads_tenths_paid_in_chinese_and_percent_off_in_english(int type, float disc, ELanguageType language, string expected)
    {
        CommonData.Instance.Language = language;
        world.Tav.LanguageTable = Phalanx.Game.Tests.Ui.UiGameTestBase.Languages(
            (422, "热卖", "Hot"), (423, "超值", "Best value"), (424, "{0}折", "{0}% off"));
        Assert.Equal(expected, Shop().PushLabelText(type, disc));
    }

    [Fact]
    public void A_pack_gated_by_a_feature_joins_the_show_when_the_feature_opens()
    {
        // The table is replaced before Shop(), so start-up already sees the gate on pack 502.
        world.Tav.ShopShowTable = Table<TavShopShowTable, TavShopShowRow>(
            Show(501, type: 4, limitType: 4, limitNum: 3), new TavShopShowRow { ID = 502, Type = 4, LimitType = 4, LimitNum = 3, Shield = 1, FuncOpenID = 3000 });
        var shop = Shop();
        shop.RefreshRandomFragmentShowList();
        Assert.Equal(new[] { 501 }, Player.Inst.ShopLDatal.RandomFragmentShowList.Data);
        world.OpenFeatures(3000);
        // OpenFeatures only prepares the unlocked state; raising the event is what makes the
        // manager look at the gated packs again.
        GameEvents.UnlockFuncOpens.Raise();
        Assert.Equal(new[] { 501, 502 }, Player.Inst.ShopLDatal.RandomFragmentShowList.Data);
        // On joining the list the pack gets its LimitNum as count, although offer 204 of the same
        // limit kind reads -1.
        Assert.Equal(3, shop.GetShopShowLimitCount(502));
    }

    [Fact]
    public void Buying_coins_opens_the_shop_page_or_says_why_not()
    {
        var shop = Shop();
        UiPackages.RemoveAll();
        // A fresh root guarantees that the toast found below came from this call.
        var root = UiRoot.Reset();
        world.Tav.LanguageTable = Phalanx.Game.Tests.Ui.UiGameTestBase.Languages((555, "金币商店未开启", "Coin shop locked"));
        shop.BuyCoin();
        var toast = Assert.Single(root.Children, c => c.Name == "HitPanel");
        Assert.Equal("金币商店未开启", ((UiLabel)toast).Title);
        // -1 shows that the refused purchase did not request a page as well.
        Assert.Equal(-1, ShopPanel.Instance.RequestedPage);
        world.OpenFeatures(ShopMGR.FuncCoinShop);
        shop.BuyCoin();
        Assert.Equal((2, 9), (ShopPanel.Instance.RequestedPage, ShopPanel.Instance.RequestedSection));
    }
}
